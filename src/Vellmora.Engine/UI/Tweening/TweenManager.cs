using Vellmora.Engine.Hosting;

namespace Vellmora.Engine.UI.Tweening;

public sealed class TweenManager(GameHost host)
{
    public GameHost Host { get; } = host;

    internal void Update()
    {
    }
}
