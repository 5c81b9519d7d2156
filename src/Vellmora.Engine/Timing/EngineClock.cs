namespace Vellmora.Engine.Timing;

/// <summary>Process-wide access to the device clock; the host sets it once at start.</summary>
public static class EngineClock
{
    private static IClock current = new SystemClock();

    public static IClock Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
