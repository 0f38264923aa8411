namespace Glyphcrawl.Engine.Core;

/// <summary>
/// What belongs to one host beyond its fixed parts: caches, registries and slots that the engine's
/// users keep per host, one of each type. A service is made on first use and lives as long as the
/// host; when the host is disposed, the services that are disposable are disposed, the newest first.
/// </summary>
public sealed class HostServices : IDisposable
{
    private readonly EngineHost _host;
    private readonly Dictionary<Type, object> _byType = new();
    private readonly List<object> _made = new();
    private readonly object _gate = new();
    private bool _disposed;

    internal HostServices(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The host's <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>()
        where T : class, new() => GetOrAdd(static _ => new T());

    /// <summary>The host's <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<EngineHost, T> create)
        where T : class
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_byType.TryGetValue(typeof(T), out object? known))
            {
                return (T)known;
            }
            T made = create(_host);
            _byType[typeof(T)] = made;
            _made.Add(made);
            return made;
        }
    }

    /// <summary>The host's <typeparamref name="T"/> if one was made; never makes one.</summary>
    public T? Find<T>()
        where T : class
    {
        lock (_gate)
        {
            return _byType.TryGetValue(typeof(T), out object? known) ? (T)known : null;
        }
    }

    /// <summary>Disposes the disposable services, newest first; later look-ups fail.</summary>
    public void Dispose()
    {
        List<object> made;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            made = new List<object>(_made);
            _made.Clear();
            _byType.Clear();
        }
        for (int i = made.Count - 1; i >= 0; i--)
        {
            (made[i] as IDisposable)?.Dispose();
        }
    }
}
