using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// The keys 1 to 4 and P act on the ASCII console pass only. Pressed while another character pass is
/// chosen they change that pass's settings for later but nothing on the screen, so this says where
/// they act for a few seconds.
/// </summary>
public sealed class PassKeyHint : Behaviour
{
    public const float ShowSeconds = 4f;

    /// <summary>What the options call the ASCII console pass.</summary>
    public const string AsciiPassName = "Console";

    public const string Text = "Keys 1-4 and P change the " + AsciiPassName + " picture only: choose " + AsciiPassName + " under Picture in the options.";

    public TextLabel? Label;

    private ASCII? _ascii;
    private float _left;

    protected override void OnStart()
    {
        _ascii = SceneObject.GetComponent<ASCII>();
        if (Label != null)
        {
            Label.Text = string.Empty;
        }
    }

    protected override void OnFrame()
    {
        bool pressed = Input.GetKeyDown(Key.Alpha1) || Input.GetKeyDown(Key.Alpha2) || Input.GetKeyDown(Key.Alpha3) || Input.GetKeyDown(Key.Alpha4) || Input.GetKeyDown(Key.P);
        if (pressed && _ascii is { IsActiveAndEnabled: false } && Label != null)
        {
            Label.Text = Text;
            _left = ShowSeconds;
        }
        if (_left > 0)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0 && Label != null)
            {
                Label.Text = string.Empty;
            }
        }
    }
}
