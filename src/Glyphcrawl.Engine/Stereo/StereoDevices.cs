using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Engine.Stereo;

/// <summary>
/// The stereo devices the engine can drive: "None" (the flat screen) and "cardboard" (a phone-in-headset
/// view: the two eyes side by side). A device is loaded by name and is in place by the next frame;
/// stereo rendering can be enabled only while a stereo device is loaded, and loading "None" switches it
/// off. Names compare ignoring letter case. The loaded device belongs to the host, so it outlives scenes.
/// </summary>
public sealed class StereoDevices
{
    public const string Flat = "None";
    public const string SideBySide = "cardboard";

    private static readonly string[] Known = { Flat, SideBySide };

    private readonly Graphics _graphics;
    private readonly EngineLog _log;
    private string? _pending;

    internal StereoDevices(Graphics graphics, EngineLog log)
    {
        _graphics = graphics;
        _log = log;
    }

    /// <summary>The device in place now ("None" at start).</summary>
    public string LoadedDeviceName { get; private set; } = Flat;

    /// <summary>Largest gaze offset from the middle of the widget layout, each way.</summary>
    public const float MaxGazeOffset = 0.45f;

    private System.Numerics.Vector2 _gazeOffset;

    /// <summary>
    /// Where the gaze is on the widget layout, from its middle, in fractions of the layout: the head turned
    /// towards a part of the floating panel. At a desktop the free mouse and the right stick turn it.
    /// </summary>
    public System.Numerics.Vector2 GazeOffset
    {
        get => _gazeOffset;
        set => _gazeOffset = System.Numerics.Vector2.Clamp(value, new(-MaxGazeOffset), new(MaxGazeOffset));
    }

    /// <summary>Device loads done so far (a repeated load of the same device counts).</summary>
    public int Loads { get; private set; }

    /// <summary>Stereo rendering: the eyes side by side, the widgets drawn for each eye.</summary>
    public bool Enabled
    {
        get => _graphics.StereoEnabled;
        set
        {
            if (value && string.Equals(LoadedDeviceName, Flat, StringComparison.OrdinalIgnoreCase))
            {
                _log.Warning("Stereo rendering needs a stereo device: load \"cardboard\" first");
                return;
            }
            if (_graphics.StereoEnabled != value)
            {
                _gazeOffset = default;
            }
            _graphics.StereoEnabled = value;
        }
    }

    /// <summary>Starts loading a device; it is in place at the start of the next frame. An unknown name is logged and ignored.</summary>
    public void LoadDeviceByName(string name)
    {
        string? known = Array.Find(Known, k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        if (known == null)
        {
            _log.Warning($"Unknown stereo device \"{name}\" (known: {string.Join(", ", Known)})");
            return;
        }
        _pending = known;
    }

    /// <summary>Start of a frame: a requested device takes its place.</summary>
    internal void ApplyPending()
    {
        if (_pending == null)
        {
            return;
        }
        LoadedDeviceName = _pending;
        _pending = null;
        Loads++;
        if (LoadedDeviceName == Flat)
        {
            _graphics.StereoEnabled = false;
            _gazeOffset = default;
        }
        _log.Info($"Stereo device \"{LoadedDeviceName}\" loaded");
    }
}
