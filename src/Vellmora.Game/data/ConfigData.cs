namespace GameData;

/// <summary>Writes the server configuration ("config").</summary>
public static class ConfigData
{
    public static void save() => DataToJson.SaveJson("config", UserData.Config);
}
