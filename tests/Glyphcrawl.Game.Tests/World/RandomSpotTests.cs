/*
 * Checks the level's random loot spots by looking at the children they hold once the game scene is
 * up. Spots finds the spots of one kind, and a spot counts as filled when it has exactly one child
 * whose tag belongs to that kind. One test goes on to move the player onto the weapon at the
 * entrance and sees that he is armed and the weapon is gone.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Levelgen;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.World;

/// <summary>The level's random loot spots: each places one of its own kinds as the level starts, which the player can take.</summary>
[Collection(GameRun.Collection)]
public sealed class RandomSpotTests
{
    private static readonly string[] Sturdy = { "WeaponSword", "WeaponMace", "WeaponAxe", "WeaponKnife" };

    /// <summary>
    /// Takes only spots directly under "Objects", so an object of the same name elsewhere in the
    /// scene is left out.
    /// </summary>
    private static List<SceneObject> Spots(GameRun run, string kind) =>
        run.Scene.AllObjects().Where(o => o.Name == kind && o.Parent?.Name == "Objects").ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_entrance_offers_one_sturdy_weapon_that_arms_the_player(int rngSeed)
    {
        using var run = new GameRun(seed: rngSeed);
        SceneObject spot = Assert.Single(Spots(run, LevelPrefabs.RandomSturdyWeapon));
        SceneObject weapon = Assert.Single(spot.Children);
        Assert.Contains(weapon.Tag, Sturdy);
        // Makes sure that the weapon picked up below is what arms the player.
        Assert.False(run.Player.armed);
        run.PlayerObject.Transform.Position = weapon.Transform.Position + new System.Numerics.Vector3(0, 1f, 0);
        run.Step(5);
        Assert.True(run.Player.armed);
        Assert.True(weapon.IsDestroyed);
    }

    [Fact]
    public void Every_spot_of_the_level_places_one_of_its_kinds_and_no_spot_is_empty()
    {
        using var run = new GameRun();
        string[] any = Glyphcrawl.Game.Content.GamePrefabs.WeaponKinds;
        string[] potions = { "PotionGreen", "PotionOrange", "PotionBlue" };
        List<SceneObject> weapons = Spots(run, LevelPrefabs.RandomWeapon);
        List<SceneObject> good = Spots(run, LevelPrefabs.RandomPotion);
        // Needed because Assert.All passes on an empty list: a level without spots would otherwise
        // count as a success.
        Assert.NotEmpty(weapons);
        Assert.NotEmpty(good);
        Assert.All(weapons, s => Assert.Contains(Assert.Single(s.Children).Tag, any));
        Assert.All(good, s => Assert.Contains(Assert.Single(s.Children).Tag, potions));
    }
}
