using System.Text.Json.Nodes;
using GameData;

namespace Vellmora.Game.Tests.Data;

/// <summary>A player file whose values lie outside what the game can play on is read back within range.</summary>
[Collection("GameState")]
public class PlayerRecordRangeTests
{
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // Member (a "/" path), stored value → value read back.
        { "stage", "-1", "1" },
        { "stage", "0", "1" },
        { "stage", "5000", "1060" },
        { "coin", "-1000", "0" },
        { "coin", "200000000", "100000000" },
        { "items", "[-1,2000000,3]", "[0,1000000,3]" },
        { "items", "[1,2]", "[1,2,0]" },
        { "items", "[1,2,3,4]", "[1,2,3]" },
        { "name", "\" Orla-42 x\"", "\"Orla42x\"" },
        { "name", "\"abcdefghijklmnopqrstuvwxyz\"", "\"abcdefghijklmno\"" },
        { "uuid", "-5", "0" },
        { "background", "20", "14" },
        { "backgourndList", "[0,2,1,0,0,0,0,0,0,0,0,0,0,0,0,1]", "[1,1,1,0,0,0,0,0,0,0,0,0,0,0,0]" },
        { "is_get_rank", "-1", "0" },
        { "stagesInfoStatus", "\"sync\"", "\"update\"" },
        { "starReward", "-3", "0" },
        // Results: one that cannot be mended goes, stars and times are brought within range, of two for a level the better stays.
        { "stagesInfo", "[[0,3,40,3,10,0,0],[2,5,-4,3,10,1,1],[3,1,30,1,10,0,0],[3,2,50,1,10,0,0],[4,1,2]]", "[[2,3,0,3,10,1,1],[3,2,50,1,10,0,0]]" },
        { "MustUpdated/kad", "-3", "0" },
        { "MustUpdated/date", "\"yesterday\"", "\"\"" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_read_back_as_the_nearest_allowed(string member, string stored, string expected)
    {
        using var scope = new DataScope();
        Write(scope, (member, stored));

        var read = DataToJson.LoadUserJson()!;

        Assert.Equal(expected, Member(JsonNode.Parse(JsonRecords.Serialize(read))!, member).ToJsonString());
        var line = Assert.Single(scope.LogLines, l => l.Contains("out of range", StringComparison.Ordinal));
        Assert.Contains(member.Split('/')[0], line, StringComparison.Ordinal);
    }

    [Fact]
    public void One_line_names_every_member_moved_and_a_sound_record_is_read_as_it_is()
    {
        using var scope = new DataScope();
        Write(scope, ("stage", "0"), ("coin", "-1"), ("items", "[-1,-1,-1]"), ("MustUpdated/Lucky", "-2"));

        var read = DataToJson.LoadUserJson()!;

        Assert.Equal((1, 0, 0), (read.stage, read.coin, read.MustUpdated.Lucky));
        var line = Assert.Single(scope.LogLines, l => l.Contains("out of range", StringComparison.Ordinal));
        Assert.EndsWith("stage, coin, items, MustUpdated", line, StringComparison.Ordinal);

        // Written back as read, the record is sound: the next read moves nothing and says nothing.
        UserData.data = read;
        DataToJson.SaveUserJson();
        var again = DataToJson.LoadUserJson()!;
        Assert.Equal(JsonRecords.Serialize(read), JsonRecords.Serialize(again));
        Assert.Single(scope.LogLines, l => l.Contains("out of range", StringComparison.Ordinal));
    }

    // A sound record at level 7 with the given members replaced, as the player file.
    private static void Write(DataScope scope, params (string Member, string Value)[] changes)
    {
        var record = JsonNode.Parse(JsonRecords.Serialize(new MyData
        {
            name = "Orla42",
            stagesInfoStatus = "update",
            stage = 7,
            coin = 40,
            items = [1, 2, 3],
            stagesInfo = [[1, 3, 40, 3, 10, 0, 0]],
        }))!;
        foreach (var (member, value) in changes)
        {
            var path = member.Split('/');
            var parent = path.Length == 1 ? record : record[path[0]]!;
            parent[path[^1]] = JsonNode.Parse(value);
        }

        File.WriteAllText(scope.PathOf("player.json"), record.ToJsonString());
    }

    private static JsonNode Member(JsonNode record, string member) =>
        member.Split('/').Aggregate(record, (node, name) => node[name]!);
}
