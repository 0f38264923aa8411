namespace Glyphcrawl.Game.UI;

/// <summary>
/// When the next enemy is due. The director sends one into the player's view at a fixed interval of game
/// time, counted from the start of the run, so a player who has watched a few arrive can tell when to
/// look back over his shoulder: an enemy sent into a view of the way he came lands behind him, where
/// walking on leaves it, instead of in his way.
/// </summary>
internal sealed class SpawnWatch(float interval)
{
    /// <summary>The view turns back this long before an enemy is due (a flick of the mouse)...</summary>
    public const float Lead = 0.3f;

    /// <summary>... and turns ahead again this long after.</summary>
    public const float Hold = 0.12f;

    private float _start = float.NaN;

    public float Interval { get; } = interval;

    /// <summary>Starts counting (at the start of the run, when the director starts too).</summary>
    public void Begin(float now) => _start = now;

    /// <summary>True while an enemy is due: from a little before each interval has passed to a little after.</summary>
    public bool Due(float now)
    {
        if (float.IsNaN(_start) || Interval <= 0f || now - _start < Interval - Lead)
        {
            return false;
        }
        float phase = (now - _start) % Interval;
        return phase > Interval - Lead || phase < Hold;
    }
}
