/*
 * Checks delivery of messages by method name: which components a name reaches, which overload a
 * value selects, and which objects are passed over. Each test starts a host, puts Receiver
 * components on new objects, sends a name and reads the got lists, to which the handlers append
 * one entry per call. No test steps a frame between a send and its assertion, so a delivery that
 * waited for the next frame would fail here.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class MessageTests : GameTest
{
    /// <summary>
    /// The handlers are private and are reached only by the strings in the tests, so renaming one
    /// breaks a test without a compile error.
    /// </summary>
    internal class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        void ZephoraVideoAdFinished(bool ok) => got.Add("finished " + ok);
        void CallBack() => got.Add("callback");
        void Take(string s) => got.Add("string " + s);
        /// <summary>
        /// The invariant culture fixes the decimal point, so 2.5f gives "float 2.5" on every
        /// machine.
        /// </summary>
        void Take(float f) => got.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Adds no handler of its own. Reflection on a derived type does not return private methods of
    /// its base, so delivery has to look at the base class as well.
    /// </summary>
    internal sealed class Derived : Receiver { }

    [Fact]
    public void SendMessageCallsEveryReceiverBeforeReturning()
    {
        StartHost();
        var go = new GameObject("Screen");
        var a = go.AddComponent<Receiver>();
        var b = go.AddComponent<Derived>();
        go.SendMessage("ZephoraVideoAdFinished", true);
        Assert.Equal(new[] { "finished True" }, a.got);
        Assert.Equal(new[] { "finished True" }, b.got); // declared on a game base class
    }

    [Theory]
    [InlineData("Take", "x", "string x")]
    [InlineData("Take", 2.5f, "float 2.5")]
    [InlineData("CallBack", null, "callback")]
    [InlineData("CallBack", 7, "callback")] // a method without a parameter ignores the value
    public void TheValuePicksTheOverload(string method, object? value, string expected)
    {
        StartHost();
        var r = new GameObject("R").AddComponent<Receiver>();
        r.SendMessage(method, value);
        Assert.Equal(new[] { expected }, r.got);
    }

    [Fact]
    public void MissingReceiverIsNoErrorUnlessRequired()
    {
        StartHost();
        var go = new GameObject("Nobody");
        go.AddComponent<Receiver>();
        // This send must come first: the history has to be free of errors before the
        // RequireReceiver send below adds one.
        go.SendMessage("NoSuchMethod");
        Assert.DoesNotContain(CityCat.Engine.Debug.History, e => e.type == LogType.Error);
        go.SendMessage("NoSuchMethod", SendMessageOptions.RequireReceiver);
        Assert.Contains(CityCat.Engine.Debug.History, e => e.type == LogType.Error && e.message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void EngineMethodsAreNeverReceivers()
    {
        StartHost();
        var r = new GameObject("R").AddComponent<Receiver>();
        r.SendMessage("StopAllCoroutines");
        r.SendMessage("OnEngineDisable");
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void InactiveObjectsGetNothingDisabledComponentsDo()
    {
        StartHost();
        var r = new GameObject("R").AddComponent<Receiver>();
        r.enabled = false;
        // The component is disabled but its object is active, so this call is logged. The second
        // one, after SetActive(false), is not, which leaves one entry.
        r.SendMessage("CallBack");
        r.gameObject.SetActive(false);
        r.SendMessage("CallBack");
        Assert.Equal(new[] { "callback" }, r.got);
    }

    [Fact]
    public void BroadcastReachesActiveChildrenAndUpwardsReachesParents()
    {
        StartHost();
        var root = new GameObject("Root").AddComponent<Receiver>();
        var child = new GameObject("Child").AddComponent<Receiver>();
        child.transform.SetParent(root.transform);
        var off = new GameObject("Off").AddComponent<Receiver>();
        off.transform.SetParent(root.transform);
        off.gameObject.SetActive(false);

        root.BroadcastMessage("CallBack");
        Assert.Single(root.got);
        Assert.Single(child.got);
        Assert.Empty(off.got);
        // The upward send starts at the child itself, so both counts go from 1 to 2.
        child.SendMessageUpwards("CallBack");
        Assert.Equal(2, root.got.Count);
        Assert.Equal(2, child.got.Count);
    }
}
