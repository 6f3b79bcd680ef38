using Salvobox.Engine.Logging;
using Salvobox.Engine.Services;

namespace Salvobox.Desktop;

/// <summary>
/// The one place that chooses the outside services on the desktop: the stand-ins, with the keys of
/// "settings.json" beside the program (or the environment) and their files in the data folder.
/// </summary>
internal static class DesktopServices
{
    public static StandInServices Create(string dataDir, DebugLog log)
    {
        var (keys, ads) = ServiceSettingsFile.Read(AppContext.BaseDirectory, Environment.GetEnvironmentVariable, log);
        return StandInServices.Create(new StandInOptions(dataDir, keys, ads), log);
    }
}
