namespace Glyphcrawl.Engine.Diagnostics;

/// <summary>The names of the frame's stages in the profile (passes are "pass" and their type's name).</summary>
public static class FrameStages
{
    /// <summary>The whole frame.</summary>
    public const string Frame = "frame";

    /// <summary>Reading the devices, the ad network's turn, the clock.</summary>
    public const string Input = "input";

    /// <summary>First-run calls, physics steps, every-frame calls, sequences, after-frame calls.</summary>
    public const string Simulation = "simulation";

    /// <summary>Inside the simulation: the physics steps with their step and contact calls.</summary>
    public const string Physics = "  physics";

    /// <summary>Inside the simulation: presses, every-frame and after-frame calls, sequences.</summary>
    public const string Behaviours = "  behaviours";

    /// <summary>Every camera, its passes and the widgets.</summary>
    public const string Render = "render";

    /// <summary>Inside the render: the lit meshes into the camera's picture.</summary>
    public const string SceneDraw = "  scene draw";

    /// <summary>Inside the render: the final picture into the window.</summary>
    public const string Present = "  present";

    /// <summary>Inside the render: widgets and the platform overlay.</summary>
    public const string Widgets = "  widgets";

    /// <summary>Audio update and removal of destroyed objects.</summary>
    public const string Audio = "audio and clean-up";
}
