namespace Common;

/// <summary>How many arguments a listener of the event bus takes.</summary>
public enum CallBackType
{
    /// <summary>No arguments.</summary>
    Zero = 0,

    /// <summary>One argument.</summary>
    One = 1,

    /// <summary>Two arguments.</summary>
    Two = 2,

    /// <summary>Three arguments; the bus itself carries at most two.</summary>
    Three = 3,
}
