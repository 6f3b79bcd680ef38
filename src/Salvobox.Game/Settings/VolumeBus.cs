namespace Salvobox.Game.Settings;

/// <summary>The two volumes the player sets under the sound switch.</summary>
public enum VolumeBus
{
    Effects,
    Music,
}
