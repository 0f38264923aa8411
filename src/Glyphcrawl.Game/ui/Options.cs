using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>Quality buttons that try a level for this session only: nothing is stored.</summary>
public sealed class Options : Behaviour
{
    public void qHigh() => Host!.SetQualityLevel(4, applyExpensiveChanges: true);

    public void qMiddle() => Host!.SetQualityLevel(2, applyExpensiveChanges: true);

    public void qLow() => Host!.SetQualityLevel(0, applyExpensiveChanges: true);
}
