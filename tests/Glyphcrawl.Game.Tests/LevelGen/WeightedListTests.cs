/*
 * Checks how a weighted list turns weights into picks, when it makes no draw at all, and how it
 * treats removed, unknown and repeated keys. The tests that use the random service hold its
 * SyncRoot from seeding to the last assertion, because the seed and the draw counter are static
 * and a draw from another thread would shift the sequence. Creation with a repeated key fails
 * before any draw, so that test takes no lock.
 */
using LevelGenerator.Scripts.Helpers;
using LevelGenerator.Scripts.Structure;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>Weighted lists drawn from the generator's random service.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class WeightedListTests
{
    [Fact]
    public void Items_are_drawn_in_proportion_to_their_weights_and_a_zero_weight_never_wins()
    {
        lock (RandomService.SyncRoot)
        {
            RandomService.SetSeed(12);
            var list = new WeightedSectionList(new WeightedListItem("heavy", 3), new WeightedListItem("never", 0), new WeightedListItem("light", 1), new WeightedListItem("negative", -4));
            // The keys are entered beforehand because incrementing a missing dictionary key
            // throws.
            var counts = new Dictionary<string, int> { ["heavy"] = 0, ["light"] = 0, ["never"] = 0, ["negative"] = 0 };
            for (int i = 0; i < 8000; i++)
            {
                counts[list.GetItem()!.Key]++;
            }
            Assert.Equal(0, counts["never"]);
            Assert.Equal(0, counts["negative"]);
            // Weights 3 and 1 split 8000 draws into about 6000 and 2000, a ratio near 3.
            Assert.InRange(counts["heavy"] / (double)counts["light"], 2.6, 3.4);
        }
    }

    [Fact]
    public void A_draw_is_one_pick_from_the_pool_of_keys_in_map_order()
    {
        lock (RandomService.SyncRoot)
        {
            var list = new WeightedSectionList(new WeightedListItem("a", 2), new WeightedListItem("b", 1), new WeightedListItem("c", 3));
            // Each key is repeated as often as its weight, in the order given: 2 + 1 + 3 = 6
            // entries.
            string[] pool = { "a", "a", "b", "c", "c", "c" };
            RandomService.SetSeed(5);
            // ToArray makes the thirty picks now; left lazy, they would run after the second
            // SetSeed and disturb the other sequence.
            string[] expected = Enumerable.Range(0, 30).Select(_ => pool.PickOne()).ToArray();
            RandomService.SetSeed(5);
            Assert.Equal(expected, Enumerable.Range(0, 30).Select(_ => list.GetItem()!.Key).ToArray());
        }
    }

    [Fact]
    public void An_empty_or_weightless_list_gives_nothing_without_a_draw()
    {
        lock (RandomService.SyncRoot)
        {
            long before = RandomService.Draws;
            Assert.Null(new WeightedSectionList().GetItem());
            Assert.Null(new WeightedSectionList(new WeightedListItem("z", 0)).GetItem());
            Assert.Equal(before, RandomService.Draws);
        }
    }

    [Fact]
    public void Removing_a_key_keeps_the_others_and_an_unknown_key_changes_nothing()
    {
        lock (RandomService.SyncRoot)
        {
            var list = new WeightedSectionList(new WeightedListItem("a", 1), new WeightedListItem("b", 1));
            list.RemoveItem("missing");
            Assert.Equal(2, list.Count);
            list.RemoveItem("a");
            RandomService.SetSeed(1);
            // With "a" still present at equal weight, fifty picks of "b" in a row would be
            // practically impossible.
            Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("b", list.GetItem()!.Key));
        }
    }

    [Fact]
    public void A_key_given_twice_is_an_error_at_creation()
    {
        var e = Assert.Throws<ArgumentException>(() => new WeightedSectionList(new WeightedListItem("a", 1), new WeightedListItem("a", 2)));
        Assert.Contains("\"a\"", e.Message);
    }
}
