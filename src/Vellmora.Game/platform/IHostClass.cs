namespace VellmoraGame;

/// <summary>One class of the host SDK (package "com.kv.sdk"), reached by its static members.</summary>
public interface IHostClass
{
    /// <summary>Reads a static field; throws when the class has no such field.</summary>
    object? GetStatic(string fieldName);

    /// <summary>Calls a static method and answers its result (null for none); throws when the call fails.</summary>
    object? CallStatic(string methodName, object?[] args);
}
