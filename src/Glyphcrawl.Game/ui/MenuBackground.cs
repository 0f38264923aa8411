using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Movement;

namespace Glyphcrawl.Game.UI;

/// <summary>Starts the drifting camera's background sounds when the menu opens (they loop on its source until play stops them).</summary>
public sealed class MenuBackground : Behaviour
{
    public CameraMove? Drift;

    protected override void OnStart() => Drift?.PlayMENUAudio();
}
