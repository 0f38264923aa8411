/*
 * Starts a game run, lets it take a few steps and then uses reflection to look for fields the
 * scene has left empty. The test walks the objects of the scene and their components, keeps the
 * behaviours from the game's own assembly and reads their public instance fields. An empty field
 * passes only if EmptyOnPurpose lists it as type and field name; the rest are gathered and
 * reported together, so one failure can show several gaps.
 */
using System.Collections;
using System.Reflection;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Content;

/// <summary>
/// The game scene is assembled whole: every reference, list and name that a behaviour of the game expects
/// the scene to fill is filled once the run has started (a field left empty is a control that does nothing,
/// a label never drawn, a screen that never shows).
/// </summary>
[Collection(GameRun.Collection)]
public sealed class SceneReferencesTests
{
    /// <summary>Fields that are empty at the start of a run on purpose, and why.</summary>
    private static readonly Dictionary<string, string> EmptyOnPurpose = new(StringComparer.Ordinal)
    {
        ["ASCII.charsGradient"] = "made when the pass is first switched on",
        ["ASCII.mappedChars"] = "made when the pass is first switched on",
        ["ASCII.mat"] = "made when the pass is first switched on",
        ["ASCII.overlay"] = "made when the pass is first switched on",
        ["ASCII.overlayTexture"] = "made when the pass is first switched on",
        ["ASCIIRendering.m_ASCII"] = "made when the pass first draws (the free camera's draws only in a replay)",
        ["Scanlines.mat"] = "made when the pass is first switched on",
        ["AdsScript.rewardedInterstitialAd"] = "arrives when the ad network has loaded it",
        ["Autowalk.mainCamera"] = "the walking behaviour is off in a desktop run",
        ["Autowalk.rb"] = "the walking behaviour is off in a desktop run",
        ["Jump.rb"] = "the jump behaviour is off in a desktop run (the controller jumps)",
        ["KeysScreenScript.From"] = "set when the key table is opened",
        ["ReplayRecord.frames"] = "a hidden weapon has nothing recorded yet",
        ["ReplayRecord.animasyon"] = "the object has no animator",
        ["ReplayRecord.animasyon_records"] = "the object has no animator",
        ["LevelGenerator.SectionContainer"] = "the pieces gather under the level object itself",
        ["Section.CreatesTags"] = "a room that grows nothing further",
        ["LocalizationTrader.MorePairs"] = "no labels beyond its own fields",
        ["TraderLoc.MorePairs"] = "no labels beyond its own fields",
        ["OnScreenControls.Controls"] = "the player's CONTROL object holds the schemes",
    };

    [Fact]
    public void Every_reference_the_game_scenes_behaviours_expect_is_set_once_the_run_has_started()
    {
        using var run = new GameRun(director: true);
        run.Step(3);
        var empty = new SortedSet<string>(StringComparer.Ordinal);
        int checkedFields = 0;
        foreach (SceneObject o in run.Scene.AllObjects())
        {
            foreach (Component c in o.Components)
            {
                // PlayerScript only serves to name the game's assembly; behaviours from the engine
                // or the tests are passed over.
                if (c is not Behaviour b || b.GetType().Assembly != typeof(Glyphcrawl.Game.Player.PlayerScript).Assembly)
                {
                    continue;
                }
                foreach (FieldInfo f in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // A 0 or false cannot be told from one set on purpose, so value types are
                    // skipped.
                    if (f.FieldType.IsValueType)
                    {
                        continue;
                    }
                    checkedFields++;
                    object? v = f.GetValue(b);
                    // An array or list with no items and an empty string count as empty just like
                    // null; a list whose items are null does not.
                    bool isEmpty = v is null or ICollection { Count: 0 } or "";
                    // The runtime type gives the name, so an inherited field is listed under the
                    // concrete class, and a table entry must use that class too.
                    string name = $"{b.GetType().Name}.{f.Name}";
                    if (isEmpty && !EmptyOnPurpose.ContainsKey(name))
                    {
                        empty.Add($"{name} (on {o.Name})");
                    }
                }
            }
        }
        // Guards against a pass that proves nothing: if the walk found hardly any behaviours, the
        // list of gaps would be empty too. The count includes the fields excused by the table.
        Assert.True(checkedFields > 300, $"only {checkedFields} fields looked at");
        Assert.True(empty.Count == 0, "left empty by the scene:\n" + string.Join("\n", empty));
    }
}
