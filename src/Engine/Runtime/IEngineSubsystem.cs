namespace CityCat.Engine;

/// <summary>
/// A part of the engine that takes part in the frame loop (physics, rendering, audio, input, UI...). The loop creates
/// one instance of every non-abstract implementation with a public parameterless constructor (from the engine
/// assembly and any assembly given to the host), orders them by <see cref="Order"/> and calls them each frame.
/// Keep state in the instance, not in statics: every loop (each test) gets fresh subsystems.
/// </summary>
public interface IEngineSubsystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;
    /// <summary>After the frame's time is set, before Start calls (input snapshot, SDK events, web polling).</summary>
    void FrameStart() { }
    /// <summary>After the behaviours' FixedUpdate of each fixed step (physics step and contact messages).</summary>
    void FixedStep(float dt) { }
    /// <summary>After LateUpdate (animation, particles, audio).</summary>
    void LateFrame() { }
    /// <summary>Cameras and canvases (headless: layout only, no drawing).</summary>
    void Render() { }
    /// <summary>The immediate-mode GUI pass.</summary>
    void Gui() { }
    /// <summary>Draws again what the last <see cref="Render"/> drew, changing nothing (the window host keeps a copy of
    /// the last frame this way when it stops drawing, while the game is paused): by default <see cref="Render"/>,
    /// which must then only draw.</summary>
    void Redraw() => Render();
    /// <summary>Draws again what the last <see cref="Gui"/> drew, without running the pass again.</summary>
    void RedrawGui() { }
    /// <summary>The host is closing (flush, release).</summary>
    void Shutdown() { }
}
