namespace GameData;

/// <summary>The record of the daily task ("task") and of the limited task ("task2").</summary>
public sealed class MyTask
{
    public int taskValue;
    public float taskMax;
    public bool tasksuccessful;

    /// <summary>The reward has been taken.</summary>
    public bool taskReceive;

    public string title = "";

    /// <summary>Icon resource.</summary>
    public string img = "";

    public string text = "";

    /// <summary>Coin reward.</summary>
    public int coin;
}
