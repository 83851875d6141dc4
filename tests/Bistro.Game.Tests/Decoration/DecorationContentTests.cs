/*
 * Checks the validation of the decoration data and the variety of the content that ships with the
 * game. Each fault case copies the content folder, damages one entry of the decorations file and
 * expects GameContent.Load to refuse it with a message naming the file and the entry. The last
 * test loads the real content and compares the restaurants' looks.
 */
using System.Text.Json.Nodes;
using Bistro.Game.Decoration;
using Bistro.Game.Scene;

namespace Bistro.Game.Tests.Decorating;

public class DecorationContentTests
{
    /// <summary>
    /// Copies every JSON file with its subfolders, because the loader checks the decorations
    /// against other content such as the restaurant layouts. The edit receives the "restaurants"
    /// node, and the caller must delete the returned folder.
    /// </summary>
    private static string BrokenCopy(Action<JsonNode> edit)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-decor-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(GameContent.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(GameContent.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string path = Path.Combine(dir, DecorationContent.FileName);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node["restaurants"]!);
        File.WriteAllText(path, node.ToJsonString());
        return dir;
    }

    /// <summary>
    /// Each key selects an edit in the switch below, and the text beside it must appear in the
    /// exception message. Restaurants are keyed from 1, list entries from 0.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "price", "restaurants.2.walls[3] ('Lighthouse Panel'): prices rise along the list" },
        { "few", "restaurants.1.floors: needs 6 to 8 variants, found 5" },
        { "model", "restaurants.3.pots[1] ('Cactus'): model must be 'pot' or 'pot:...'" },
        { "colour", "restaurants.4.tables[0].chair: 'teal' is not a colour" },
        { "rooms", "restaurants.1.rooms: restaurants/restaurant1.json has 4 rooms, found 3" },
        { "missing", "restaurants.4: missing" },
        { "point", "restaurants.2.rooms[1].point: a point needs three numbers" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_decoration_data_stops_the_start_naming_the_file_and_the_entry(string fault, string expected)
    {
        // Each edit breaks one rule: price 1 falls below the entry before it, removing floor 5
        // leaves five of the required six, and the shortened point has two numbers instead of
        // three.
        string dir = BrokenCopy(r =>
        {
            switch (fault)
            {
                case "price": r["2"]!["walls"]![3]!["price"] = 1; break;
                case "few": r["1"]!["floors"]!.AsArray().RemoveAt(5); break;
                case "model": r["3"]!["pots"]![1]!["model"] = "table:square"; break;
                case "colour": r["4"]!["tables"]![0]!["chair"] = "teal"; break;
                case "rooms": r["1"]!["rooms"]!.AsArray().RemoveAt(3); break;
                case "missing": r.AsObject().Remove("4"); break;
                case "point": r["2"]!["rooms"]![1]!["point"] = new JsonArray(1, 2); break;
            }
        });
        try
        {
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains("decorations.json", ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_restaurant_has_its_own_looks_with_prices_rising_along_each_list()
    {
        // The rising prices are not compared here: Load throws when a list breaks that rule, so
        // reaching the next line covers them.
        var content = GameContent.Load();
        var floorColours = new HashSet<string>();
        for (int city = 1; city <= GameContent.CityCount; city++)
        {
            var d = content.Decorations.For(city);
            Assert.True(d.floors.Length >= 6 && d.walls.Length >= 6 && d.pots.Length >= 4 && d.tables.Length >= 4);
            // The default floor and walls are the restaurant's own colours, so an undecorated room looks as it always did.
            var layout = content.Restaurant(city);
            Assert.Equal(layout.Colour("floor", 0), DishData.Hex(d.floors[0].color));
            Assert.Equal(layout.Colour("wall", 0), DishData.Hex(d.walls[0].color));
            // Add returns false for a colour already in the set, which means two restaurants share
            // a default floor.
            Assert.True(floorColours.Add(d.floors[0].color), $"restaurant {city} shares its floor with another");
            // Pots and tables must differ in shape and not just in colour, so four distinct models
            // are required.
            Assert.Equal(4, d.pots.Select(p => p.model).Distinct().Count());
            Assert.Equal(4, d.tables.Select(p => p.model).Distinct().Count());
        }
    }
}
