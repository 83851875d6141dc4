/*
 * Checks that the content loader accepts the shipped files and refuses damaged ones with a message
 * that names the file and the entry. Each fault test copies the content folder to a temporary
 * place, damages one thing, loads the copy and deletes it in a finally block. BrokenCopy makes the
 * copy and edits the first restaurant; WithSpinPrizes builds on it to replace the prize file. The
 * shipped folder is only read.
 */
using System.Text.Json.Nodes;
using Bistro.Game.Scene;

namespace Bistro.Game.Tests.Scene;

public class ContentTests
{
    /// <summary>A copy of the content folder with one restaurant file changed by <paramref name="edit"/>.</summary>
    private static string BrokenCopy(Action<JsonNode> edit)
    {
        // The random name keeps copies made at the same time apart. The caller must delete the
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "bistro-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(GameContent.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            // Keeps the subfolders, since the loader is given the copy as a full replacement for
            // the default folder.
            string target = Path.Combine(dir, Path.GetRelativePath(GameContent.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string path = Path.Combine(dir, "restaurants", "restaurant1.json");
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
        return dir;
    }

    /// <summary>
    /// The first value picks the case in the test's switch and the second is text the error must
    /// contain. A name without a case would leave the copy intact, and the test would fail because
    /// nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "menu", "rooms[0].menu[1]" },
        { "spawn", "rooms[0].spawn" },
        { "duplicate", "buyPoints[1]: buy point number 1 is used twice" },
        { "target", "buyPoints[0]: target table 'nowhere'" },
        { "yaw", "rooms[0].tables[0]: chairYaw" },
        { "spotNumber", "rooms[0].waiterSpot: srNo must be 1 or more" },
        { "spotRoom", "buyPoints[14]: target 'waiter:2' must be 'waiter:N' for the waiter spot numbered N in room 0" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_scene_data_stops_the_start_naming_the_file_and_the_entry(string fault, string expected)
    {
        string dir = BrokenCopy(n =>
        {
            var room = n["rooms"]![0]!;
            switch (fault)
            {
                case "menu": room["menu"]![1]!["name"] = "sushi"; break;
                // Removes the entry altogether, so this covers a missing value where the other
                // cases cover a wrong one.
                case "spawn": room.AsObject().Remove("spawn"); break;
                // Number 1 is taken already; the error names the second entry that uses it.
                case "duplicate": n["buyPoints"]![1]!["no"] = 1; break;
                case "target": n["buyPoints"]![0]!["target"] = "nowhere"; break;
                case "yaw": room["tables"]![0]!["chairYaw"] = 45; break;
                case "spotNumber": room["waiterSpot"]!["srNo"] = 0; break;
                // The form is right, but room 0 has no waiter spot numbered 2, so only the check
                // against the room can catch it.
                case "spotRoom": n["buyPoints"]![14]!["target"] = "waiter:2"; break;
            }
        });
        try
        {
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains("restaurant1.json", ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_restaurant_has_its_own_name_menu_and_growing_unlock_level()
    {
        var content = GameContent.Load();
        var layouts = Enumerable.Range(1, GameContent.CityCount).Select(content.Restaurant).ToList();
        Assert.Equal(4, layouts.Select(l => l.name).Distinct().Count());
        // Compared in order of restaurant number, so the levels must also rise from one to the
        // next.
        Assert.Equal(new[] { 0, 10, 15, 20 }, layouts.Select(l => l.unlockNeedLevel));
        // Joining the dishes turns each first room's menu into one text, so four different texts
        // mean four different menus.
        Assert.Equal(4, layouts.Select(l => string.Join(",", l.rooms[0].counter!.dishes)).Distinct().Count());
    }

    /// <summary>A copy of the content folder with the lucky spin's file replaced by <paramref name="json"/>.</summary>
    private static string WithSpinPrizes(string json)
    {
        // The empty edit leaves the restaurant's data as it was, so the prize file is the only
        // thing that can fail.
        string dir = BrokenCopy(_ => { });
        File.WriteAllText(Path.Combine(dir, SpinPrize.File), json);
        return dir;
    }

    /// <summary>
    /// A valid prize used as filler, so that a row's faulty prize comes ninth and is reported as
    /// prize 8, counting from 0.
    /// </summary>
    private const string Prize = "{ \"type\": \"CASH_MONEY\", \"num\": 100, \"weight\": 10, \"picture\": \"coin\" }";

    /// <summary>
    /// One row per rule: the number of prizes, no negative weight, a weight sum to draw from, and
    /// an amount for cash. In the third row each weight of 0 is allowed alone; only all nine
    /// together are refused. The VIP_FOOD row has no num, which is demanded of cash prizes.
    /// </summary>
    public static TheoryData<string, string> SpinFaults => new()
    {
        { "[" + string.Join(",", Enumerable.Repeat(Prize, 8)) + "]", "the wheel holds 9 prizes, found 8" },
        { "[" + string.Join(",", Enumerable.Repeat(Prize, 8)) + ",{ \"type\": \"VIP_FOOD\", \"weight\": -1, \"picture\": \"x\" }]", "prize 8: weight must be 0 or more" },
        { "[" + string.Join(",", Enumerable.Repeat(Prize.Replace("\"weight\": 10", "\"weight\": 0"), 9)) + "]", "at least one weight must be above 0" },
        { "[" + string.Join(",", Enumerable.Repeat(Prize, 8)) + ",{ \"type\": \"CASH_MONEY\", \"num\": 0, \"weight\": 1, \"picture\": \"x\" }]", "prize 8: a cash prize needs num above 0" },
    };

    [Theory]
    [MemberData(nameof(SpinFaults))]
    public void Bad_lucky_spin_prizes_stop_the_start_naming_the_file_and_the_prize(string json, string expected)
    {
        string dir = WithSpinPrizes(json);
        try
        {
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains(SpinPrize.File, ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_VIP_waiter_spot_must_stand_in_the_first_room()
    {
        // Only the room number changes, so the message must come from the rule about the first
        // room.
        string dir = BrokenCopy(n => n["vipWaiterSpot"]!["room"] = 1);
        try
        {
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Contains("restaurant1.json: vipWaiterSpot: room must be 0", ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
