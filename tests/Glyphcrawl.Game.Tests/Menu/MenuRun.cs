using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>The game started headless in one of its scenes (the menu by default), with scripted keys, settings in memory and sounds recorded.</summary>
public sealed class MenuRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public MenuRun(Action<SettingsStore>? store = null, string scene = "menu", bool noAds = false)
    {
        Host = GameHost.CreateHeadless(new GameConfig { LevelSeed = 7, NoAds = noAds }, input: Input);
        store?.Invoke(Host.Settings);
        Assert.True(Host.LoadFirstScene(scene));
    }

    public EngineHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public Scene Scene => Host.Scene!;

    public IReadOnlyList<PlayedSound> Played => ((RecordingAudioOutput)Host.Audio).Played;

    /// <summary>The name of the object whose widget has the focus.</summary>
    public string? Focused => Host.Widgets.Focused?.SceneObject.Name;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>A key held for one frame, then released, and a frame for what it did to settle.</summary>
    public void Tap(Key key)
    {
        Input.At(Host.Clock.FrameCount, r => r.KeysHeld.Add(key));
        Step(2);
    }

    public void Tap(PadButton button)
    {
        Input.At(Host.Clock.FrameCount, r => r.PadHeld.Add(button));
        Step(2);
    }

    /// <summary>An object anywhere in the scene (active or not) by its path from a root.</summary>
    public SceneObject Object(string path)
    {
        string[] parts = path.Split('/', 2);
        SceneObject root = Scene.Roots.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.FindChild(parts[1])!;
    }

    public Button Button(string path) => Object(path).GetComponent<Button>()!;

    /// <summary>The text shown on a button: its caption in the language shown.</summary>
    public string Caption(string path)
    {
        SceneObject b = Object(path);
        return b.Children.Select(c => c.GetComponent<TextLabel>()).FirstOrDefault(l => l != null && l.SceneObject.ActiveSelf)?.Text
            ?? b.GetComponent<Button>()!.Label;
    }

    public void Dispose() => Host.Dispose();
}
