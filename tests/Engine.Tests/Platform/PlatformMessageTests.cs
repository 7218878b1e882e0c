/*
 * Checks what the phone side sends into a running game: call state, pauses around permission
 * dialogs and quit requests. The constructor resets the bridge, starts a headless host with one
 * scene holding a Recorder, and steps once so that the scene is live before a test acts. The
 * bridge then reaches the Recorder by message, and the tests compare the strings it collected in
 * order.
 */
using CityCat.Engine.Hosting;
using CityCat.Engine.Tests.Storage;

namespace CityCat.Engine.Tests.Platform;

/// <summary>What the phone side sends into the running game.</summary>
[Collection(DataFolderCollection.Name)]
public sealed class PlatformMessageTests : IDisposable
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Both handlers are private and are found by method name, so renaming one would stop its
        /// messages from arriving.
        /// </summary>
        void OnCallStateChange(string state) => Got.Add("call " + state);
        void OnApplicationPause(bool paused) => Got.Add("pause " + paused);
    }

    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled in by the scene's build callback, so it is null until the constructor has loaded the
    /// scene.
    /// </summary>
    private Recorder _recorder = null!;

    public PlatformMessageTests()
    {
        PlatformBridge.ResetState();
        _host = new HeadlessHost(new BuildList(("Start", _ =>
        {
            _recorder = new GameObject("CallState").AddComponent<Recorder>();
        }
        )));
        _host.LoadScene(0);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        PlatformBridge.ResetState();
    }

    [Fact]
    public void The_call_state_reaches_the_named_object_by_message()
    {
        Assert.True(PlatformBridge.SendCallState("CallState", "1"));
        Assert.True(PlatformBridge.SendCallState("CallState", "0"));
        Assert.False(PlatformBridge.SendCallState("Nobody", "2"));
        Assert.Equal(new[] { "call 1", "call 0" }, _recorder.Got.ToArray());
    }

    /// <summary>
    /// ShouldAsk and Denied both show the dialog, giving one pause and one resume around it, and
    /// return the grant flag. Granted answers without a dialog, so the recorder stays empty and the
    /// joined text is "".
    /// </summary>
    [Theory]
    [InlineData(PermissionAnswer.ShouldAsk, true, true, "pause True,pause False")]
    [InlineData(PermissionAnswer.Denied, false, false, "pause True,pause False")]
    [InlineData(PermissionAnswer.Granted, true, true, "")]
    public void A_permission_dialog_pauses_the_app_while_it_shows(PermissionAnswer check, bool grant, bool expected, string events)
    {
        string storage = "android.permission.WRITE_EXTERNAL_STORAGE";
        PlatformBridge.SetPermission(storage, check, grant);
        Assert.Equal(expected, PlatformBridge.RequestPermission(storage));
        Assert.Equal(events, string.Join(",", _recorder.Got));
    }

    [Fact]
    public void Quit_is_a_recorded_request_that_hosts_can_listen_for()
    {
        int heard = 0;
        Application.quitRequested += () => heard++;
        Application.Quit();
        Assert.True(Application.isQuitRequested);
        Assert.Equal(1, Application.quitRequestCount);
        // The listener has already run when Quit returns, with no host step needed, and the game
        // carries on afterwards.
        Assert.Equal(1, heard);
    }
}
