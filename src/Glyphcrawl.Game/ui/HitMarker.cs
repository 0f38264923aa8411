using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>Where a hit came from, as the player's view shows it.</summary>
public enum HitSide
{
    /// <summary>The hitter is in the picture.</summary>
    InView,
    Left,
    Right,
    Above,
    Below,
    Behind,
}

/// <summary>
/// The mark of a lost life at the edge of the view: a red bar and an arrow pointing where the hit came
/// from, with the name of what hit. While it shows it follows the hitter, so a bat that circles behind
/// the player stays pointed at. A hitter in the picture gets the bar at the edge nearest to it.
/// </summary>
public sealed class HitMarker : Behaviour
{
    public const float ShowSeconds = 1.8f;

    /// <summary>How far in from the screen's edge the mark sits, as a fraction of the screen.</summary>
    public const float Margin = 0.035f;

    public Camera? View;
    public ImageWidget? Bar;
    public TextLabel? Arrow;
    public TextLabel? Caption;

    private SceneObject? _from;
    private Engine.Physics.Collider? _body;
    private Vector3 _lastSeen;
    private float _left;
    private string _what = string.Empty;

    /// <summary>Where the last hit came from (for tests and the log).</summary>
    public HitSide Side { get; private set; }

    /// <summary>The screen point the mark points at, as fractions of the screen, (0, 0) top left.</summary>
    public Vector2 Anchor { get; private set; }

    public bool Showing => _left > 0;

    /// <summary>Shows the mark for <paramref name="from"/> (or for the point <paramref name="at"/> once it is gone), captioned <paramref name="what"/>.</summary>
    public HitSide Show(SceneObject? from, Vector3 at, string what)
    {
        _from = from;
        _body = from == null ? null : Body(from);
        _lastSeen = at;
        _left = ShowSeconds;
        _what = what;
        Place();
        SetVisible(true);
        return Side;
    }

    protected override void OnStart() => SetVisible(false);

    protected override void OnFrame()
    {
        if (_left <= 0)
        {
            return;
        }
        // Unscaled: the mark also fades while the game is paused or over.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0)
        {
            SetVisible(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        if (_from is { IsDestroyed: false } alive)
        {
            _lastSeen = _body is { Enabled: true } body ? body.WorldBounds.Center : alive.Transform.Position;
        }
        if (View == null)
        {
            return;
        }
        Vector3 local = View.Transform.InverseTransformPoint(_lastSeen);
        float tanHalf = MathF.Tan(View.FieldOfView * 0.5f * MathF.PI / 180f);
        (Vector2 anchor, HitSide side) = Locate(local, tanHalf, View.Aspect);
        Anchor = anchor;
        Side = side;
        Layout(anchor, side);
    }

    /// <summary>The collider whose middle the mark points at (the hitter's body), found once per hit.</summary>
    private static Engine.Physics.Collider? Body(SceneObject o)
    {
        foreach (Engine.Physics.Collider c in o.GetComponents<Engine.Physics.Collider>())
        {
            if (c.Enabled && !c.IsTrigger)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Where the mark goes for a hitter at <paramref name="local"/> in the camera's axes (x right, y up,
    /// z forward): on screen, the hitter's own place; off screen, the point of the screen's inner
    /// rectangle that lies in its direction. Behind the player (and not mostly above or below) it is
    /// the bottom edge.
    /// </summary>
    public static (Vector2 Anchor, HitSide Side) Locate(Vector3 local, float tanHalfVertical, float aspect)
    {
        float tanHalfH = tanHalfVertical * aspect;
        if (local.Z > 0.05f)
        {
            float nx = local.X / (local.Z * tanHalfH);
            float ny = local.Y / (local.Z * tanHalfVertical);
            if (MathF.Abs(nx) <= 1f && MathF.Abs(ny) <= 1f)
            {
                return (ToScreen(new Vector2(nx, ny)), HitSide.InView);
            }
            return OnEdge(new Vector2(nx, ny), local, behind: false);
        }
        // Behind or beside: the direction across the view plane, in the view's proportions.
        var across = new Vector2(local.X / tanHalfH, local.Y / tanHalfVertical);
        return OnEdge(across, local, behind: true);
    }

    private static (Vector2, HitSide) OnEdge(Vector2 direction, Vector3 local, bool behind)
    {
        float horizontal = new Vector2(local.X, local.Z).Length();
        if (behind && MathF.Abs(local.Y) < horizontal && MathF.Abs(local.X) < -local.Z)
        {
            return (ToScreen(new Vector2(0, -1f)), HitSide.Behind);
        }
        if (direction.LengthSquared() < 1e-8f)
        {
            direction = new Vector2(0, -1f);
        }
        float scale = 1f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        Vector2 edge = direction * scale;
        HitSide side = MathF.Abs(edge.X) >= 0.999f && MathF.Abs(direction.X) >= MathF.Abs(direction.Y)
            ? (edge.X < 0 ? HitSide.Left : HitSide.Right)
            : (edge.Y > 0 ? HitSide.Above : HitSide.Below);
        return (ToScreen(edge), side);
    }

    /// <summary>From view coordinates (−1 to 1, y up) to screen fractions inside the margin (y down).</summary>
    private static Vector2 ToScreen(Vector2 v) => new(
        Math.Clamp(0.5f + v.X * (0.5f - Margin), Margin, 1f - Margin),
        Math.Clamp(0.5f - v.Y * (0.5f - Margin), Margin, 1f - Margin));

    private void Layout(Vector2 anchor, HitSide side)
    {
        // The bar lies along the edge the hit came from; in the picture it underlines the hitter.
        (Vector2 size, string arrow) = side switch
        {
            HitSide.Left => (new Vector2(0.012f, 0.2f), "←"),
            HitSide.Right => (new Vector2(0.012f, 0.2f), "→"),
            HitSide.Above => (new Vector2(0.16f, 0.02f), "↑"),
            HitSide.Below => (new Vector2(0.16f, 0.02f), "↓"),
            HitSide.Behind => (new Vector2(0.3f, 0.02f), "↓"),
            _ => (new Vector2(0.1f, 0.012f), "↑"),
        };
        Vector2 barAt = anchor - size * 0.5f;
        if (side == HitSide.InView)
        {
            barAt += new Vector2(0, 0.06f);
        }
        Vector2 barClamped = Vector2.Clamp(barAt, Vector2.Zero, Vector2.One - size);
        if (Bar != null)
        {
            Bar.Position = barClamped;
            Bar.Size = size;
        }
        // The arrow and the caption sit on the inner side of the bar, centred on it.
        Vector2 inward = side switch
        {
            HitSide.Left => new Vector2(0.03f, -0.04f),
            HitSide.Right => new Vector2(-0.21f, -0.04f),
            HitSide.Above => new Vector2(-0.09f, 0.02f),
            HitSide.Below or HitSide.Behind => new Vector2(-0.09f, -0.115f),
            _ => new Vector2(-0.09f, 0.07f),
        };
        Vector2 textAt = Vector2.Clamp(anchor + inward, Vector2.Zero, new Vector2(0.82f, 0.9f));
        if (Arrow != null)
        {
            Arrow.Text = arrow;
            Arrow.Position = textAt;
        }
        if (Caption != null)
        {
            Caption.Text = side == HitSide.Behind ? _what + " behind you" : _what;
            Caption.Position = textAt + new Vector2(0, 0.05f);
        }
    }

    private void SetVisible(bool on)
    {
        if (Bar != null)
        {
            Bar.Enabled = on;
        }
        if (Arrow != null)
        {
            Arrow.Enabled = on;
        }
        if (Caption != null)
        {
            Caption.Enabled = on;
        }
    }
}
