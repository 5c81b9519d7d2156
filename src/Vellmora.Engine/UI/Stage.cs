using Vellmora.Engine.Hosting;

namespace Vellmora.Engine.UI;

public sealed class Stage
{
    public Stage(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    internal void ProcessInput()
    {
    }

    internal void UpdateFrame(double dt)
    {
    }
}
