using GameUI;

namespace ViewManager;

/// <summary>
/// Makes view objects from their class names. Every view class the window manager may open registers
/// a factory here; the game's views register themselves in one place at start-up.
/// Main thread only.
/// </summary>
public static class ViewRegistry
{
    private static readonly Dictionary<string, Func<GameUIBase>> factories = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory of the view class <paramref name="script"/>.</summary>
    public static void Register(string script, Func<GameUIBase> factory) => factories[script] = factory;

    /// <summary>Registers the factory of <typeparamref name="T"/> under its class name.</summary>
    public static void Register<T>() where T : GameUIBase, new() => factories[typeof(T).Name] = () => new T();

    /// <summary>A new view of the class <paramref name="script"/>, or null when no such class is registered.</summary>
    public static GameUIBase? Create(string script) => factories.TryGetValue(script, out var f) ? f() : null;

    /// <summary>Whether the class <paramref name="script"/> is registered.</summary>
    public static bool Has(string script) => factories.ContainsKey(script);

    /// <summary>The registered class names, in ordinal order.</summary>
    public static IReadOnlyList<string> Names() => factories.Keys.Order(StringComparer.Ordinal).ToArray();

    internal static void ResetForTests() => factories.Clear();
}
