using LevelGenerator.Scripts.Helpers;

namespace LevelGenerator.Scripts.Structure;

/// <summary>An entry of a weighted list: drawn with a probability proportional to <see cref="Weight"/>.</summary>
public class WeightedListItem
{
    public int Weight;
    public string Key = string.Empty;

    public WeightedListItem()
    {
    }

    public WeightedListItem(string key, int weight)
    {
        Key = key;
        Weight = weight;
    }
}

/// <summary>Keyed items with integer weights; one is drawn from the level generator's random service.</summary>
public abstract class WeightedList
{
    /// <summary>Items by key, in the order the keys were added (a removal keeps the others' order).</summary>
    protected OrderedDictionary<string, WeightedListItem> keyedItems = new(StringComparer.Ordinal);

    protected WeightedList()
    {
    }

    public int Count => keyedItems.Count;

    /// <summary>
    /// Draws one item with probability weight / total weight (one draw). A weight of 0 or less never
    /// wins. Returns null, without a draw, when no item has a positive weight.
    /// </summary>
    public WeightedListItem? GetItem()
    {
        // The same draw as picking uniformly from a pool that holds each key Weight times, in map
        // order, without building the pool (a large weight costs nothing).
        long total = 0;
        foreach (KeyValuePair<string, WeightedListItem> entry in keyedItems)
        {
            total += Math.Max(0, entry.Value.Weight);
        }
        if (total == 0)
        {
            return null;
        }
        if (total > int.MaxValue)
        {
            throw new InvalidOperationException($"The weights of the list add up to {total}, more than {int.MaxValue}");
        }
        long index = RandomService.GetRandom(0, (int)total);
        foreach (KeyValuePair<string, WeightedListItem> entry in keyedItems)
        {
            index -= Math.Max(0, entry.Value.Weight);
            if (index < 0)
            {
                return entry.Value;
            }
        }
        throw new InvalidOperationException("unreachable: the draw lies within the total weight");
    }

    /// <summary>Removes the item stored under <paramref name="key"/>; nothing happens when there is none.</summary>
    public void RemoveItem(string key) => keyedItems.Remove(key);
}

/// <summary>A weighted list filled from <see cref="Items"/> when it is created.</summary>
public class WeightedSectionList : WeightedList
{
    public WeightedListItem[] Items;

    /// <exception cref="ArgumentException">a key occurs twice.</exception>
    public WeightedSectionList(params WeightedListItem[] items)
    {
        Items = items;
        foreach (WeightedListItem item in items)
        {
            if (!keyedItems.TryAdd(item.Key, item))
            {
                throw new ArgumentException($"Duplicate key \"{item.Key}\" in weighted list", nameof(items));
            }
        }
    }
}
