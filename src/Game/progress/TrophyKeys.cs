using System.Collections.Immutable;

namespace KavoHome.Game.progress;

/// <summary>
/// The keys play events score achievements on, one constant each: the trophy list is made of them and every
/// scoring call names one. A key that is in no trophy is a slip: tests fail on it, play logs it once.
/// </summary>
public static class TrophyKeys
{
    public const string Car = "Car", Fire = "Fire", Clock = "Clock", Chair = "Chair", WashingMachine = "WashingMachine";
    public const string WaterGun = "WaterGun", Radio = "Radio", Shower = "shower", Bed = "Bed", Cart = "Cart", Dog = "Dog";
    public const string Truck = "Truck", Rocket = "Rocket", BronzeFree = "BronzeFree";

    private static readonly ImmutableArray<string> Known = [.. AchievementsUi.List.Select(e => e.Key)];

    public static bool IsKnown(string key) => Known.Contains(key);
}
