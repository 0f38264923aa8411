using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The display mode buttons: the headset's stereo view ("cardboard") and back to the flat screen ("None"),
/// putting the eye cameras back at their rigs' origins. The mode is the engine's and is not stored.
/// </summary>
public sealed class SwitchMode : Behaviour
{
    public const string StereoDevice = "cardboard";
    public const string FlatDevice = "None";

    /// <summary>
    /// A device takes its place at the start of a frame. A button pressed inside a frame starts the switch
    /// there, and a sequence's next step comes later in that same frame, before the device is in place:
    /// the switch waits for the device itself, a few frames at most.
    /// </summary>
    private const int WaitFrames = 3;

    public void Cardboard() => StartSequence(StereoSequence());

    public void Menu() => StartSequence(FlatSequence());

    public void Phone()
    {
    }

    private IEnumerator StereoSequence()
    {
        if (!Loaded(StereoDevice))
        {
            Host!.Stereo.LoadDeviceByName(StereoDevice);
            for (int i = 0; i < WaitFrames && !Loaded(StereoDevice); i++)
            {
                yield return Wait.NextFrame;
            }
        }
        Host!.Stereo.Enabled = true;
    }

    private IEnumerator FlatSequence()
    {
        Host!.Stereo.LoadDeviceByName(FlatDevice);
        for (int i = 0; i < WaitFrames && !Loaded(FlatDevice); i++)
        {
            yield return Wait.NextFrame;
        }
        ResetCameras();
    }

    private bool Loaded(string device) => string.Equals(Host!.Stereo.LoadedDeviceName, device, StringComparison.OrdinalIgnoreCase);

    /// <summary>Every enabled camera that renders to an eye goes back to its parent's origin, unturned.</summary>
    public void ResetCameras()
    {
        foreach (Camera cam in Scene.Registered<Camera>())
        {
            if (cam.Enabled && cam.SceneObject.ActiveInHierarchy && cam.TargetEyes != StereoEyes.None)
            {
                cam.Transform.LocalPosition = Vector3.Zero;
                cam.Transform.LocalRotation = Quaternion.Identity;
            }
        }
    }
}
