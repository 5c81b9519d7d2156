using Vellmora.Engine.Hosting;

namespace SDK;

/// <summary>
/// Reports the application's pause, resume and end to the forced-upgrade module. The engine's
/// host lifecycle callbacks stand in for the scene object a phone build would use.
/// </summary>
public sealed class ForceUpgradeObject
{
    /// <summary>Listens to <paramref name="host"/>'s pause, resume and end.</summary>
    public ForceUpgradeObject(GameHost host)
    {
        host.OnPause(ForceUpgradeTool.OnPause);
        host.OnResume(ForceUpgradeTool.OnResume);
        host.OnDestroy(ForceUpgradeTool.OnDestroy);
    }
}
