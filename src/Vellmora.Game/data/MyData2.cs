namespace GameData;

/// <summary>Settings and daily state inside the player record (member "MustUpdated").</summary>
public sealed class MyData2
{
    public bool Music = true;
    public bool Sound = true;
    public int Language;
    public bool Fivestar;

    /// <summary>Local date of the last daily check, "yyyy-MM-dd".</summary>
    public string date = "";

    /// <summary>Local date of the first day of play, "yyyy-MM-dd".</summary>
    public string kdate = "";

    public int dailybonus;
    public int dailybonuskk = 1;
    public bool gameAneDay = true;
    public int LvBox = 1;
    public int LvBox2 = 1;
    public int StarBox;
    public int kad = 5;
    public int Lucky = 5;
    public int Crown;
    public bool guide0;
    public bool guide1;
    public bool guide2;
    public bool guide3;
    public bool guide4;
    public bool guide5;
    public bool guide6;
    public bool guide7;
}
