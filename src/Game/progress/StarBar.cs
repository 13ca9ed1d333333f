using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>The six slots of the star bar, always in the same order: by their names "slot0" … "slot5".</summary>
public static class StarBar
{
    public const string SlotPrefix = "slot";
    private static readonly Comparison<GameObject> ByName = static (a, b) => string.CompareOrdinal(a.Name, b.Name);

    public static void Slots(Engine engine, List<GameObject> into)
    {
        engine.FindGameObjectsWithTag(star_gotopos.SlotTag, into);
        into.Sort(ByName);
    }
}
