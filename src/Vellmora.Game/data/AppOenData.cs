namespace GameData;

/// <summary>Writes the app-open counter ("AppOen").</summary>
public static class AppOenData
{
    public static void save() => DataToJson.SaveJson("AppOen", UserData.AppOen);
}
