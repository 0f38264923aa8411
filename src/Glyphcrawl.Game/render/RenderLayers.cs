namespace Glyphcrawl.Game.Render;

/// <summary>The game's render layers (see the mesh renderer's layer and the camera's culling mask).</summary>
public static class RenderLayers
{
    /// <summary>Everything by default.</summary>
    public const int Default = 0;

    /// <summary>The player's own body: other cameras (a replay's free camera) show it, his own eyes do not.</summary>
    public const int OwnBody = 1;

    /// <summary>What the first-person camera draws: all but the player's own body.</summary>
    public const uint FirstPersonMask = ~(1u << OwnBody);
}
