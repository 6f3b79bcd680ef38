using Salvobox.Engine.Logging;

namespace Salvobox.Desktop.Services;

/// <summary>
/// The one place that chooses the outside services on the desktop: the stand-ins, with the keys of
/// "settings.json" beside the program (or the environment) and their files in the data folder.
/// </summary>
internal static class DesktopServices
{
    /// <summary>The services for a run; <paramref name="adverts"/>, when given, replaces the file's advert behaviour.</summary>
    public static IHostedServices Create(string dataDir, DebugLog log, AdStandInSettings? adverts = null)
    {
        var (keys, ads) = ServiceSettingsFile.Read(AppContext.BaseDirectory, Environment.GetEnvironmentVariable, log);
        return StandInServices.Create(new StandInOptions(dataDir, keys, adverts ?? ads), log);
    }
}
