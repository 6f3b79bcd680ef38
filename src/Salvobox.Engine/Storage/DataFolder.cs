using System.Runtime.InteropServices;

namespace Salvobox.Engine.Storage;

/// <summary>
/// Finds (and creates) the per-user folder that holds the player's data and the log.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder for this user on this machine, or <paramref name="overrideDir"/> (made
    /// absolute) when one is given. The folder is created if it does not exist; a folder that cannot
    /// be created throws (<see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>The folder <see cref="Resolve(string?)"/> would give, without making it.</summary>
    public static string Find(string? overrideDir) => Locate(overrideDir, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>
    /// As <see cref="Resolve(string?)"/>, with the environment variables read through
    /// <paramref name="getEnvironmentVariable"/> and the rules of <paramref name="platform"/>:
    /// <list type="bullet">
    /// <item>Windows: <c>%APPDATA%\Salvobox</c>.</item>
    /// <item>macOS: <c>~/Library/Application Support/Salvobox</c>.</item>
    /// <item>Linux and other Unix systems: <c>$XDG_DATA_HOME/salvobox</c> when that variable holds an
    /// absolute path, else <c>~/.local/share/salvobox</c>.</item>
    /// </list>
    /// The home folder is <c>$HOME</c>; when <c>HOME</c> or <c>APPDATA</c> is unset or not absolute,
    /// the system's own answer for the user's folder is used.
    /// </summary>
    public static string Resolve(string? overrideDir, Func<string, string?> getEnvironmentVariable, OSPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        string folder = Locate(overrideDir, getEnvironmentVariable, platform);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Locate(string? overrideDir, Func<string, string?> env, OSPlatform platform)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return Normalise(overrideDir);
        }

        if (platform == OSPlatform.Windows)
        {
            string appData = AbsoluteOrNull(env("APPDATA"))
                ?? SystemFolder(Environment.SpecialFolder.ApplicationData, "APPDATA");
            return Normalise(Path.Combine(appData, "Salvobox"));
        }

        if (platform == OSPlatform.OSX)
        {
            return Normalise(Path.Combine(Home(env), "Library", "Application Support", "Salvobox"));
        }

        string dataHome = AbsoluteOrNull(env("XDG_DATA_HOME"))
            ?? Path.Combine(Home(env), ".local", "share");
        return Normalise(Path.Combine(dataHome, "salvobox"));
    }

    private static string Home(Func<string, string?> env) =>
        AbsoluteOrNull(env("HOME"))
        ?? SystemFolder(Environment.SpecialFolder.UserProfile, "HOME");

    private static string? AbsoluteOrNull(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    private static string SystemFolder(Environment.SpecialFolder folder, string variable)
    {
        string path = Environment.GetFolderPath(folder);
        if (string.IsNullOrEmpty(path))
        {
            throw new InvalidOperationException(
                $"The user's data folder cannot be found: {variable} is not set. Pass --data-dir to choose one.");
        }

        return path;
    }

    private static string Normalise(string path) =>
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static OSPlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return OSPlatform.Windows;
        }

        return OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
    }
}
