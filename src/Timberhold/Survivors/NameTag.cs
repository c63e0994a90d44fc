using System.Numerics;

namespace Timberhold;

/// <summary>A survivor's name hanging over its head, clear near the player and fading out with distance.</summary>
public sealed class NameTag : Behaviour
{
    /// <summary>Fully clear this near the camera, gone beyond <see cref="FadedAt"/>.</summary>
    public const float ClearWithin = 8f;
    public const float FadedAt = 30f;

    public Camera? cam;

    private Text? text;

    protected override void OnFirstActive() => text = Owner.Find<Text>();

    protected override void OnFrame()
    {
        if (text is null || cam is null) return;
        var distance = Vector3.Distance(cam.Placement.Position, Placement.Position);
        text.Colour = text.Colour.WithAlpha((byte)MathF.Round(255f * Opacity(distance)));
    }

    public static float Opacity(float distance) => Math.Clamp((FadedAt - distance) / (FadedAt - ClearWithin), 0f, 1f);
}
