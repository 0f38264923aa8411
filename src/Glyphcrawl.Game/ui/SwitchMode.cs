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

    public void Cardboard() => StartSequence(StereoSequence());

    public void Menu() => StartSequence(FlatSequence());

    public void Phone()
    {
    }

    private IEnumerator StereoSequence()
    {
        if (!string.Equals(Host!.Stereo.LoadedDeviceName, StereoDevice, StringComparison.OrdinalIgnoreCase))
        {
            Host.Stereo.LoadDeviceByName(StereoDevice);
            yield return Wait.NextFrame;
        }
        Host.Stereo.Enabled = true;
    }

    private IEnumerator FlatSequence()
    {
        Host!.Stereo.LoadDeviceByName(FlatDevice);
        yield return Wait.NextFrame;
        ResetCameras();
    }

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
