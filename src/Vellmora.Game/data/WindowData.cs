namespace GameData;

/// <summary>The argument handed to a window when it opens.</summary>
public class WindowData
{
    public int baseData;
}
