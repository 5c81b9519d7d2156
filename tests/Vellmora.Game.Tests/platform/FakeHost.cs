using System.Globalization;
using VellmoraGame;

namespace Vellmora.Game.Tests.Platform;

/// <summary>A host whose SDK classes, device id and language a test sets, with a record of every static call.</summary>
internal sealed class FakeHost(HostPlatform platform = HostPlatform.Android) : INativeHost
{
    public HostPlatform Platform { get; } = platform;

    /// <summary>Host classes by name; each maps member names to what they answer (a thrown exception fails the call).</summary>
    public Dictionary<string, Dictionary<string, Func<object?>>> Classes { get; } = new();

    public List<string> Calls { get; } = new();

    public string DeviceId { get; set; } = "device-1";

    public string CultureName { get; set; } = "en-US";

    public bool CultureFails { get; set; }

    public CultureInfo Culture => CultureFails ? throw new InvalidOperationException("no locale") : CultureInfo.GetCultureInfo(CultureName);

    public string DeviceUniqueIdentifier() => DeviceId;

    public IHostClass FindClass(string className)
    {
        Calls.Add("find " + className);
        return Classes.TryGetValue(className, out var members)
            ? new FakeClass(this, className, members)
            : throw new InvalidOperationException("ClassNotFoundException: com.kv.sdk." + className);
    }

    /// <summary>Adds a host class whose named members answer as given.</summary>
    public FakeHost With(string className, params (string Member, Func<object?> Answer)[] members)
    {
        Classes[className] = members.ToDictionary(m => m.Member, m => m.Answer);
        return this;
    }

    private sealed class FakeClass(FakeHost owner, string name, Dictionary<string, Func<object?>> members) : IHostClass
    {
        public object? GetStatic(string fieldName) => Member(fieldName);

        public object? CallStatic(string methodName, object?[] args) => Member(methodName);

        private object? Member(string member)
        {
            owner.Calls.Add(name + "." + member);
            return members.TryGetValue(member, out var answer)
                ? answer()
                : throw new InvalidOperationException("NoSuchMethodError: " + member);
        }
    }
}
