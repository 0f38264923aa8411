using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Replay;

/// <summary>The replay's viewing cameras: switch (V), zoom (Z, X) and turn (Q, E, R, T) the current one.</summary>
public sealed partial class ReplayPlayer
{
    public float maximum_zoom = 90f;
    public float minumum_zoom = 10f;
    public float zoom_index = 5f;
    public float rotation_index = 2f;
    public int camera_index;
    public List<Camera> kameralar = new();

    /// <summary>The camera the keys work on, or null when the list has none at the index.</summary>
    public Camera? CurrentCamera => camera_index >= 0 && camera_index < kameralar.Count ? kameralar[camera_index] : null;

    private void CameraKeys()
    {
        if (Input.GetKeyDown(Key.V))
        {
            Camera_Change();
        }
        if (Input.GetKeyDown(Key.Z))
        {
            Zoom();
        }
        if (Input.GetKeyDown(Key.X))
        {
            UnZoom();
        }
        if (Input.GetKey(Key.Q))
        {
            Camera_rot_up();
        }
        if (Input.GetKey(Key.E))
        {
            Camera_rot_down();
        }
        if (Input.GetKey(Key.R))
        {
            Camera_rot_left();
        }
        if (Input.GetKey(Key.T))
        {
            Camera_rot_right();
        }
    }

    /// <summary>The next camera of the list becomes the only one enabled.</summary>
    public void Camera_Change()
    {
        if (kameralar.Count == 0)
        {
            return;
        }
        camera_index = (camera_index + 1) % kameralar.Count;
        for (int i = 0; i < kameralar.Count; i++)
        {
            kameralar[i].Enabled = i == camera_index;
        }
    }

    /// <summary>Narrows the view by one step while it is wider than the narrowest zoom (the test comes before the step).</summary>
    public void Zoom()
    {
        if (CurrentCamera is Camera c && c.FieldOfView > minumum_zoom)
        {
            c.FieldOfView -= zoom_index;
        }
    }

    /// <summary>Widens the view by one step while it is narrower than the widest zoom.</summary>
    public void UnZoom()
    {
        if (CurrentCamera is Camera c && c.FieldOfView < maximum_zoom)
        {
            c.FieldOfView += zoom_index;
        }
    }

    /// <summary>Tilts the view down by one step (pitch grows).</summary>
    public void Camera_rot_up() => Turn(rotation_index, 0f);

    /// <summary>Tilts the view up by one step.</summary>
    public void Camera_rot_down() => Turn(-rotation_index, 0f);

    public void Camera_rot_left() => Turn(0f, -rotation_index);

    public void Camera_rot_right() => Turn(0f, rotation_index);

    // The remainder keeps the dividend's sign (-2 stays -2); the angles read back in [0, 360) next time.
    private void Turn(float pitch, float yaw)
    {
        if (CurrentCamera is not Camera c)
        {
            return;
        }
        Transform t = c.Transform;
        System.Numerics.Vector3 e = t.LocalEulerAngles;
        t.LocalEulerAngles = new System.Numerics.Vector3((e.X + pitch) % 360f, (e.Y + yaw) % 360f, e.Z);
    }
}
