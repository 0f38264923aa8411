using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Which of the enemies in view stand still, as a player sees it: one that has not moved for a moment is
/// stunned (after touching the player, for two seconds) or has nothing to chase, and can be passed close
/// by. A few slots, reused as enemies come and go, so watching allocates nothing.
/// </summary>
internal sealed class MotionWatch
{
    /// <summary>Slower than this, metres per second, counts as standing.</summary>
    public const float StillSpeed = 0.25f;

    /// <summary>An enemy must have stood this long, seconds, to be taken for still.</summary>
    public const float StillFor = 0.25f;

    private const int Slots = 32;

    private readonly SceneObject?[] _who = new SceneObject?[Slots];
    private readonly Vector2[] _at = new Vector2[Slots];
    private readonly float[] _still = new float[Slots];
    private readonly bool[] _seen = new bool[Slots];

    public void BeginLook() => Array.Clear(_seen);

    /// <summary>Notes where <paramref name="o"/> is now; true when it has stood still for a while.</summary>
    public bool Watch(SceneObject o, Vector2 at, float dt)
    {
        int free = -1;
        for (int i = 0; i < Slots; i++)
        {
            if (_who[i] == o)
            {
                _seen[i] = true;
                float speed = dt > 0f ? Vector2.Distance(at, _at[i]) / dt : 0f;
                _still[i] = speed < StillSpeed ? _still[i] + dt : 0f;
                _at[i] = at;
                return _still[i] >= StillFor;
            }
            if (free < 0 && _who[i] == null)
            {
                free = i;
            }
        }
        if (free >= 0)
        {
            _who[free] = o;
            _at[free] = at;
            _still[free] = 0f;
            _seen[free] = true;
        }
        return false;
    }

    /// <summary>Frees the slots of enemies no longer in view.</summary>
    public void EndLook()
    {
        for (int i = 0; i < Slots; i++)
        {
            if (!_seen[i])
            {
                _who[i] = null;
            }
        }
    }
}
