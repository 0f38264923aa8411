using System.Globalization;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// A sun that turns once about its horizontal axis in a day of 360 seconds and keeps a calendar of
/// 30-day months; the compass direction of its path follows the month. Logs the date every frame.
/// </summary>
public sealed class Rotation : Behaviour
{
    /// <summary>Angle about the vertical axis for months 1 to 12: rising to July, then mirrored back.</summary>
    public static readonly float[] MonthAngles = { 47.2f, 54.4f, 61.6f, 68.8f, 76.0f, 83.2f, 90.4f, 83.2f, 76.0f, 68.8f, 61.6f, 54.4f };

    public SceneObject? sun;
    public float timeOfDay;
    public int currentDay = 1;
    public int currectMonth = 1;
    public int currectYear = 2021;
    public float timeMultiplier = 1f;

    protected override void OnStart()
    {
        sun = SceneObject;
        timeOfDay = Random.Range(0, 200);
        currectMonth = Random.Range(1, 12);
    }

    protected override void OnFrame()
    {
        Log.Info(DateLine(currectYear, currectMonth, currentDay, timeOfDay));
        if (sun != null)
        {
            sun.Transform.LocalEulerAngles = new System.Numerics.Vector3(timeOfDay, MonthAngle(currectMonth), 0f);
        }
        timeOfDay += Time.DeltaTime * timeMultiplier;
        if (timeOfDay >= 360f)
        {
            currentDay++;
            if (currentDay > 30)
            {
                currentDay = 1;
                currectMonth++;
                if (currectMonth > 12)
                {
                    currectMonth = 1;
                    currectYear++;
                }
            }
            timeOfDay = 0f;
        }
    }

    /// <summary>The log line: "Date and Time : 2021-3-7 : time = 123.4567".</summary>
    public static string DateLine(int year, int month, int day, float time) =>
        string.Create(CultureInfo.InvariantCulture, $"Date and Time : {year}-{month}-{day} : time = {time.ToString("G7", CultureInfo.InvariantCulture)}");

    /// <summary>Months 1 to 7: (month × 40) × 0.18 + 40; months 8 to 12 mirror the first half around July.</summary>
    public static float MonthAngle(int month)
    {
        if (month is >= 1 and <= 7)
        {
            return month * 40 * 0.18f + 40f;
        }
        return MonthAngles[Math.Clamp(month, 1, 12) - 1];
    }
}

/// <summary>A light whose intensity swings smoothly (a sine over game time) between two bounds.</summary>
public sealed class Torch : Behaviour
{
    public Light? source;
    public float minIntensity;
    public float maxIntensity;
    public float flickerSpeed;

    protected override void OnStart() => source = SceneObject.GetComponent<Light>();

    protected override void OnFrame()
    {
        if (source != null)
        {
            source.Intensity = IntensityAt(Time.Time);
        }
    }

    /// <summary>min + (max − min) × (sin(seconds × speed) + 1) × 0.5.</summary>
    public float IntensityAt(float seconds) =>
        minIntensity + (maxIntensity - minIntensity) * ((MathF.Sin(seconds * flickerSpeed) + 1f) * 0.5f);
}

/// <summary>A light whose intensity is the running mean of the last random values (20 by default).</summary>
public sealed class Ambiance : Behaviour
{
    public Light? light;
    public float[] smoothing = new float[20];

    protected override void OnStart() => Array.Clear(smoothing);

    protected override void OnFrame()
    {
        if (smoothing.Length == 0)
        {
            return;
        }
        Array.Copy(smoothing, 1, smoothing, 0, smoothing.Length - 1);
        smoothing[^1] = Random.Value;
        if (light != null)
        {
            float sum = 0f;
            foreach (float v in smoothing)
            {
                sum += v;
            }
            light.Intensity = sum / smoothing.Length;
        }
    }
}

/// <summary>A camera whose background colour slowly cycles through every hue (saturation 0.3, value 0.7).</summary>
public sealed class RandomLight : Behaviour
{
    public Camera? cam;
    public float cycleSeconds = 100f;

    protected override void OnLoad() => cam = SceneObject.GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (cam != null)
        {
            cam.BackgroundColor = ColorAt(Time.Time, cycleSeconds);
        }
    }

    /// <summary>The background at <paramref name="seconds"/>: hue = fractional part of seconds ÷ cycle.</summary>
    public static Color ColorAt(float seconds, float cycleSeconds)
    {
        float t = seconds / cycleSeconds;
        return Color.FromHsv(t - MathF.Floor(t), 0.3f, 0.7f);
    }
}
