using Salvobox.Game.Services;

namespace Salvobox.Desktop.Services;

/// <summary>How the desktop advert stand-in behaves: how often a load fills, how long loading and an advert take.</summary>
public sealed record AdStandInSettings(
    float FillRate = 0.85f,
    float LoadSeconds = SimulatedAdvert.DefaultLoadSeconds,
    float AdvertSeconds = SimulatedAdvert.DefaultAdvertSeconds,
    int Seed = 1);

/// <summary>
/// The desktop stand-in for the rewarded-advert service: the game's <see cref="SimulatedAdvert"/> as the
/// settings (and "settings.json") say, which also records the privacy settings it is given. A shown advert
/// covers the game with the game's labelled stand-in screen and its countdown.
/// </summary>
public sealed class DesktopAds : SimulatedAdvert
{
    public DesktopAds(AdStandInSettings settings)
        : base(settings.FillRate, settings.LoadSeconds, settings.AdvertSeconds, settings.Seed)
    {
        Settings = settings;
    }

    public AdStandInSettings Settings { get; }

    public bool HasUserConsent { get; private set; }

    public bool IsAgeRestrictedUser { get; private set; }

    public bool DoNotSell { get; private set; }

    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    public override void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public override void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;

    public override void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public override void SetDataProcessingOptions(IReadOnlyList<string> options) => DataProcessingOptions = options.ToArray();
}
