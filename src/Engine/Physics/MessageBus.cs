namespace CityCat.Engine;

/// <summary>Delivers physics messages through the engine's cached message dispatch.</summary>
internal static class MessageBus
{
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

    private static bool ObjectWants(GameObject go, string name)
    {
        if (go.m_Destroyed || !go.activeInHierarchy) return false;
        var comps = go.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && MessageCache.Has(b.GetType(), name)) return true;
        return false;
    }
}
