namespace Engine;

/// <summary>The stages of one frame as <see cref="FrameTimings"/> times them, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>From the last frame's end to this one's start: the host's wait for the frame's turn and its own work.</summary>
    Wait,

    /// <summary>The main-thread queue drains and the modules read input.</summary>
    Input,

    /// <summary>The fixed steps the accumulated time asks for: fixed-step calls, physics, contact and trigger calls.</summary>
    FixedSteps,

    /// <summary>First-frame calls, per-frame calls, routines and the modules' after-update stage.</summary>
    Update,

    LateUpdate,

    /// <summary>UI layout and drawing; where the display holds the frames (vsync), its wait falls here too.</summary>
    Draw,

    /// <summary>Routines waiting for the end of the frame, destruction, a pending scene load, the preference save.</summary>
    FrameEnd,
}
