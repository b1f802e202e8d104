using Skyrend.Runtime.Services;

namespace Vardo.Skyrend;

/// <summary>Which advertising and purchase services a run uses; chosen on the command line.</summary>
public enum AdsChoice
{
    /// <summary>Our own offline promotions (<see cref="HouseAdsService"/>).</summary>
    House,

    /// <summary>No advertising service: no manager is made, and the menu and the battle do without.</summary>
    Off,
}

public enum StoreChoice
{
    /// <summary>No store: initialising purchases fails with "purchasing unavailable".</summary>
    Off,

    /// <summary>Our own offline store (<see cref="SandboxStore"/>).</summary>
    Sandbox,
}

/// <summary>Installs the run's services before the first scene loads.</summary>
public static class MonetisationSetup
{
    public static void Install(AdsChoice ads, StoreChoice store)
    {
        Advertising.Service = ads == AdsChoice.House ? new HouseAdsService() : null;
        Purchasing.Service = store == StoreChoice.Sandbox ? new SandboxStore(GoldPacks.SandboxCatalogue()) : null;
        loadingScene.UsesAdvertising = AdsManager.ServiceExists;
    }
}
