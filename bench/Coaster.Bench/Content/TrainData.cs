using Coaster.Content;
using Engine;

namespace Coaster.Bench.Content;

/// <summary>A returning player's stored data for a train: consent given, and the passenger level that fills it.</summary>
internal static class TrainData
{
    /// <summary>The highest passenger level: one rider per seat after the first.</summary>
    public const int FullPassengerLevel = 39;

    /// <summary>Stores the data in the current engine's preferences, before the game scene loads.</summary>
    public static void Store(Train train)
    {
        Coaster.Sdk.StoredConsent.GrantAll();
        if (train == Train.Full)
        {
            Prefs.SetString("upgrade.passengers", "{\"level\":" + FullPassengerLevel + "}");
        }
    }

    /// <summary>The riders the train should carry once the scene has woken.</summary>
    public static int Riders(Train train) => train == Train.Full ? GameData.Seats : 1;
}
