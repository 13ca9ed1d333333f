using KavoHome.Game.play;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// On the oven's baking steam: while it runs, the food shut in the oven browns, from its own colours to
/// <see cref="Baked"/> over <see cref="Seconds"/>, and keeps that look once taken out (baked food stays baked).
/// </summary>
public sealed class BakedLook : Component
{
    public const float Seconds = 3f;
    /// <summary>The tint of fully baked food: golden brown over the food's own colours.</summary>
    public static readonly Color Baked = new(0.86f, 0.62f, 0.38f, 1f);

    public ovenCollider? inside;

    protected override void Update()
    {
        if (inside == null) return;
        float step = Engine.Time.DeltaTime / Seconds;
        foreach (var food in inside.Counted)
        {
            if (food.IsDestroyed || food.GetComponent<Image>() is not { } image) continue;
            image.Color = Toward(image.Color, step);
        }
    }

    /// <summary>How far <paramref name="c"/> has browned, 0 raw to 1 baked.</summary>
    public static float Doneness(Color c) => Math.Clamp((1 - c.B) / (1 - Baked.B), 0, 1);

    private static Color Toward(Color c, float step)
    {
        float t = Math.Min(1, Doneness(c) + step);
        return new Color(1 + (Baked.R - 1) * t, 1 + (Baked.G - 1) * t, 1 + (Baked.B - 1) * t, c.A);
    }
}
