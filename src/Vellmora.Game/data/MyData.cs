namespace GameData;

/// <summary>
/// The player record, kept in "player.json" and exchanged with the game server as it stands:
/// the field names are the member names of the file and of the wire, misspellings included.
/// </summary>
public sealed class MyData
{
    /// <summary>Number of backgrounds in <see cref="backgourndList"/>.</summary>
    public const int BackgroundCount = 15;

    public long uuid;
    public int background;
    public int[] backgourndList = NewBackgroundList();
    public string name = "";
    public bool rename;
    public string stagesInfoStatus = "insert";
    public bool onlyGold;
    public int levelReward = 1;
    public int starReward;
    public int coin;
    public int stage = 1;
    public int is_get_rank;
    public int starSchedule;
    public List<int> items = new();

    /// <summary>Each entry: [level, star, playTime, newStar, time, blueStar, blueNewStar].</summary>
    public List<List<long>> stagesInfo = new();

    public MyData2 MustUpdated = new();

    /// <summary>
    /// The change count of the item stocks that <see cref="coin"/> and <see cref="items"/> were copied from
    /// (<c>ItemSystem.mStamp</c>); 0 in a record that was never copied from the stocks, such as one written
    /// by an older copy of the game or sent by the server, which does not keep it.
    /// </summary>
    public int itemsStamp;

    /// <summary>
    /// Makes a record read from a file or the server safe to use: lists that came as null become
    /// empty, a background list shorter than 15 is filled up with "not owned", and background 0 stays owned.
    /// </summary>
    public MyData FillMissing()
    {
        name ??= "";
        stagesInfoStatus ??= "insert";
        items ??= new List<int>();
        stagesInfo ??= new List<List<long>>();
        stagesInfo.RemoveAll(entry => entry == null);
        MustUpdated ??= new MyData2();
        MustUpdated.date ??= "";
        MustUpdated.kdate ??= "";
        if (backgourndList == null || backgourndList.Length < BackgroundCount)
        {
            var list = NewBackgroundList();
            backgourndList?.CopyTo(list, 0);
            list[0] = 1;
            backgourndList = list;
        }

        return this;
    }

    private static int[] NewBackgroundList()
    {
        var list = new int[BackgroundCount];
        list[0] = 1;
        return list;
    }
}
