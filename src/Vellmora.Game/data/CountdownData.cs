namespace GameData;

/// <summary>Writes the cool-down record ("countdown").</summary>
public static class CountdownData
{
    public static void save() => DataToJson.SaveJson("countdown", UserData.countdown);
}
