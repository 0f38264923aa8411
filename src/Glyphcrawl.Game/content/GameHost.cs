using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Content;

/// <summary>Builds engine hosts set up for the game: physics, shaders, scenes. Used by the program, the tests and the benchmarks.</summary>
public static class GameHost
{
    /// <summary>
    /// Host options with the game's defaults filled in for whatever the caller left open (physics of
    /// every scene), the game's shaders from the config's assets folder in the host's own library, and
    /// the autopilot's controls in front of the devices when the autopilot is on.
    /// </summary>
    public static HostOptions WithGameDefaults(HostOptions options, GameConfig config)
    {
        Action<EngineHost>? callerSetup = options.Setup;
        return options with
        {
            Input = config.Autopilot ? config.AutopilotControls = new UI.AutopilotInput(options.Input) : options.Input,
            Physics = options.Physics ?? (scene => new JitterPhysicsWorld(scene)),
            Setup = host =>
            {
                Render.GameShaders.Register(host, config.AssetsDirectory);
                callerSetup?.Invoke(host);
            },
        };
    }

    /// <summary>A headless host with the game's scenes registered (nothing loaded yet).</summary>
    public static EngineHost CreateHeadless(GameConfig? config = null, string? settingsPath = null, int? rngSeed = 1, IInputSource? input = null, bool logToStandardError = false)
    {
        config ??= new GameConfig();
        var host = new EngineHost(WithGameDefaults(
            new HostOptions
            {
                SettingsPath = settingsPath,
                RngSeed = rngSeed,
                Input = input,
                LogToStandardError = logToStandardError,
            },
            config));
        GameSetup.Configure(host, config);
        return host;
    }
}
