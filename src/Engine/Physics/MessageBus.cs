using System.Collections.Concurrent;

namespace CityCat.Engine;

/// <summary>The collision messages a behaviour type receives, as flags.</summary>
[Flags]
internal enum CollisionMessages
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
}

/// <summary>Delivers physics messages through the engine's cached message dispatch.</summary>
internal static class MessageBus
{
    // per behaviour type: which of OnCollisionEnter/Stay/Exit it declares (read every step, written once per type)
    [ProcessCache] static readonly ConcurrentDictionary<Type, CollisionMessages> CollisionReceiverCache = new();

    public static void Send(GameObject go, string name, object? arg)
    {
        if (go is null || go.m_Destroyed) return;
        MessageCache.SendToObject(go, name, arg);
    }

    /// <summary>Whether any behaviour on the collider's object (or its body's object) has a receiver; saves building the argument.</summary>
    public static bool Wants(Collider c, string name)
    {
        if (c.m_GameObject is null) return false;
        if (ObjectWants(c.m_GameObject, name)) return true;
        var rb = c.attached;
        return rb != null && rb.m_GameObject is not null && !ReferenceEquals(rb.m_GameObject, c.m_GameObject)
               && ObjectWants(rb.m_GameObject, name);
    }

    /// <summary>The collision messages that behaviours on the collider's object, or on its body's object, receive.</summary>
    public static CollisionMessages CollisionReceivers(Collider c)
    {
        var go = c.m_GameObject;
        if (go is null) return CollisionMessages.None;
        var found = ObjectCollisionReceivers(go);
        var rb = c.attached;
        if (rb != null && rb.m_GameObject is { } body && !ReferenceEquals(body, go)) found |= ObjectCollisionReceivers(body);
        return found;
    }

    private static CollisionMessages ObjectCollisionReceivers(GameObject go)
    {
        if (go.m_Destroyed || !go.activeInHierarchy) return CollisionMessages.None;
        var found = CollisionMessages.None;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) found |= ReceiversOf(b.GetType());
        return found;
    }

    static readonly string[] TriggerMessages = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    /// <summary>
    /// Looks up the contact messages (trigger and collision enter, stay and exit) of a behaviour type when the type
    /// is first added to an object: its first contact (a dog meeting a coin in the middle of a run) then finds its
    /// receivers cached instead of reading the type's methods, with their garbage, in that frame.
    /// </summary>
    public static void PrepareContactMessages(Type type)
    {
        foreach (var name in TriggerMessages) MessageCache.Has(type, name);
        ReceiversOf(type);
    }

    private static CollisionMessages ReceiversOf(Type type)
    {
        if (CollisionReceiverCache.TryGetValue(type, out var found)) return found;
        found = CollisionMessages.None;
        if (MessageCache.Has(type, "OnCollisionEnter")) found |= CollisionMessages.Enter;
        if (MessageCache.Has(type, "OnCollisionStay")) found |= CollisionMessages.Stay;
        if (MessageCache.Has(type, "OnCollisionExit")) found |= CollisionMessages.Exit;
        CollisionReceiverCache.TryAdd(type, found);
        return found;
    }

    private static bool ObjectWants(GameObject go, string name)
    {
        if (go.m_Destroyed || !go.activeInHierarchy) return false;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && MessageCache.Has(b.GetType(), name)) return true;
        return false;
    }
}
