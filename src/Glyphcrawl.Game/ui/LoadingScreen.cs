using System.Collections;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Loads a scene in the background behind a progress bar. A scene that cannot be loaded (an unknown
/// name) shows a message for a few seconds and gives the screen back to the menu, instead of leaving the
/// bar standing for ever.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public string loadLevel = string.Empty;
    public SceneObject? loadingBG;
    public Slider? Bar;

    /// <summary>The message shown when the load fails, English and Russian (by the language keys).</summary>
    public SceneObject? FailedMessage;
    public SceneObject? FailedMessageRUS;

    /// <summary>Seconds the failure message stays up.</summary>
    public float FailedSeconds = 3f;

    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    public bool Loading { get; private set; }

    public void Load()
    {
        if (Loading)
        {
            return;
        }
        Loading = true;
        loadingBG?.SetActive(true);
        StartSequence(LoadAsynchronously());
    }

    private IEnumerator LoadAsynchronously()
    {
        if (Bar != null)
        {
            Bar.Value = 0f;
        }
        SceneLoadOperation op = Scenes.LoadSceneInBackground(loadLevel);
        Operation = op;
        if (op.Failed)
        {
            yield return Failed();
            yield break;
        }
        while (!op.IsDone)
        {
            if (Bar != null)
            {
                Bar.Value = op.Progress;
            }
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator Failed()
    {
        bool russian = Settings.GetInt(SettingsKeys.RUS, 0) == 1;
        FailedMessage?.SetActive(!russian);
        FailedMessageRUS?.SetActive(russian);
        float shown = 0f;
        // Counted in real time: a menu reached at time scale 0 must not keep the message up for ever.
        while (shown < FailedSeconds)
        {
            shown += Time.UnscaledDeltaTime;
            yield return Wait.NextFrame;
        }
        FailedMessage?.SetActive(false);
        FailedMessageRUS?.SetActive(false);
        loadingBG?.SetActive(false);
        Loading = false;
        Operation = null;
    }
}
