namespace GameData;

/// <summary>Page names of the main view.</summary>
public static class MainPage
{
    public const string shop = "shop";
    public const string stage = "stage";
    public const string home = "home";
    public const string backgroud = "backgroud";
    public const string set = "set";
}
