namespace Glyphcrawl.Engine.Settings;

/// <summary>What the store tells those who keep a journal of its changes (the soak and kill runs).</summary>
public sealed partial class SettingsStore
{
    /// <summary>A value is about to change: the key and its new value (null: the key is deleted); the file is not written yet.</summary>
    public event Action<string, int?>? Changing;

    /// <summary>
    /// The change announced by <see cref="Changing"/> is done: the key, and whether the whole store reached
    /// the operating system (so it survives the process being killed from now on). False for a store
    /// kept in memory, a read-only one, or a write that failed.
    /// </summary>
    public event Action<string, bool>? Changed;

    private bool WroteLast => Path != null && !IsReadOnly && _saved;
}
