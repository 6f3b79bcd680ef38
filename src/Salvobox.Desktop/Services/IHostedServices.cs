using Salvobox.Engine.Services;

namespace Salvobox.Desktop.Services;

/// <summary>
/// What a host holds of the services chosen for a run: the registry it hands the game, and the few calls
/// only a host makes. The window, the headless host and the tour take this, never the stand-ins themselves,
/// so a build with a real advert or haptics service changes <see cref="DesktopServices"/> and no host.
/// </summary>
public interface IHostedServices
{
    /// <summary>What the game is given.</summary>
    ServiceRegistry Registry { get; }

    /// <summary>Lets real time pass for the services that simulate it; the runner calls this before each frame.</summary>
    void Tick(float realSeconds);

    /// <summary>The window lost (false) or regained (true) the player's attention.</summary>
    void GameShown(bool shown);

    /// <summary>Raised on every heavy impact the player felt; the host may shake the view a little.</summary>
    event Action? HeavyImpactFelt;
}
