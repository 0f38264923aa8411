using System.Text.Json;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>What the player meets, from the level data and from the game scene, in the tool's JSON and map.</summary>
public static partial class LevelTool
{
    private static void WritePlacements(Utf8JsonWriter w, IReadOnlyList<Placement> placements)
    {
        w.WriteStartArray("placements");
        foreach (Placement p in placements)
        {
            w.WriteStartObject();
            w.WriteString("kind", p.Kind);
            w.WriteString("name", p.Name);
            WriteVector(w, "position", p.Position);
            w.WriteString("from", p.From);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Marks what the game scene adds (the level data's own objects are marked already).</summary>
    private static void MarkPlacements(char[,] grid, IReadOnlyList<Placement> placements, float minX, float minZ)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1);
        foreach (Placement p in placements)
        {
            char mark = p.Kind switch
            {
                "trader" => 'T',
                "boss" => 'X',
                "exit" => 'E',
                "key" => p.Name switch { GameTags.KeyWhite => 'W', GameTags.KeyBlue => 'B', _ => 'R' },
                "chest" => 'C',
                _ => '\0',
            };
            if (mark == '\0' || (p.From != "scene" && p.Kind != "boss"))
            {
                continue;
            }
            int x = (int)MathF.Floor(p.Position.X - minX), z = (int)MathF.Floor(p.Position.Z - minZ);
            if (x >= 0 && x < w && z >= 0 && z < h)
            {
                grid[z, x] = mark;
            }
        }
    }
}
