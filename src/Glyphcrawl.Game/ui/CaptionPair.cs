using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>Shows the English or the Russian one of two captions by the language keys, as they change.</summary>
public sealed class CaptionPair : Behaviour
{
    public SceneObject? English;
    public SceneObject? Russian;

    private int _shown = -1;

    protected override void OnStart() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        int shown = (CaptionLanguage.English(Settings) ? 1 : 0) | (CaptionLanguage.Russian(Settings) ? 2 : 0);
        if (shown == _shown)
        {
            return;
        }
        _shown = shown;
        English?.SetActive((shown & 1) != 0);
        Russian?.SetActive((shown & 2) != 0);
    }
}
