using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// The replay facility's controller in the game scene. Created with the scene, it puts the game into
/// recording; the end of a won run starts the playback with <see cref="Replay"/>.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    public int max_lenght = 100;
    public bool slider_controlling;

    // Creation with the scene, not the template: the mode changes when the object joins a running scene.
    protected override void OnLoad()
    {
        Game.Game_Mode = Game_Modes.RECORD;
        slider_controlling = false;
    }

    /// <summary>Plays the recording from its oldest frame, at time scale 1.</summary>
    public void Replay()
    {
        Game.Game_Mode = Game_Modes.REPLAY;
        Time.TimeScale = 1f;
    }
}
