namespace Timberhold.Desktop.Menus;

/// <summary>The menus' widgets, in the look of the camp's own panels.</summary>
internal static class MenuParts
{
    public static readonly Colour Backdrop = new(0, 0, 0, 130);
    public static readonly Colour Card = new(18, 22, 26, 240);
    public static readonly Colour Accent = new(222, 140, 56);
    public static readonly Colour Muted = new(70, 78, 86, 230);
    public static readonly Colour Cell = new(44, 52, 60, 235);
    public static readonly Colour Waiting = new(150, 92, 40, 240);
    public static readonly Colour Faint = new(190, 196, 200);
    public static readonly Colour HintCard = new(18, 22, 26, 170);

    /// <summary>The advert banner's strip along the bottom edge, which a card keeps clear of.</summary>
    private const float BannerClearance = 60f;

    /// <summary>A screen-wide dim layer that keeps clicks from the game, holding a card in its middle above the banner.</summary>
    public static (SceneObject Layer, SceneObject Card) Page(Scene scene, SceneObject parent, string name, string title, Vector2 size)
    {
        var layer = scene.CreateObject(name, parent);
        layer.Add(new Panel { Anchor = Anchor.Stretch, Colour = Backdrop, CornerRadius = 0f });
        layer.SetActive(false);
        var card = scene.CreateObject(name + "Card", layer);
        card.Add(new Panel { Anchor = Anchor.Centre, Offset = new(0f, -BannerClearance / 2f), Size = size, Colour = Card, CornerRadius = 14f });
        Text(scene, card, name + "Title", title, Anchor.Top, new(0f, 18f), new(size.X - 40f, 44f), 34f);
        return (layer, card);
    }

    public static Text Text(Scene scene, SceneObject parent, string name, string value, Anchor anchor, Vector2 offset, Vector2 size,
        float fontSize, TextAlignment alignment = TextAlignment.Centre) =>
        scene.CreateWidget(name, parent, new Text { Value = value, FontSize = fontSize, Alignment = alignment }, anchor, offset, size);

    public static Button Button(Scene scene, SceneObject parent, string name, string label, Anchor anchor, Vector2 offset, Vector2 size,
        Action clicked, float fontSize = 24f)
    {
        var button = scene.CreateWidget(name, parent, new Button { Label = label, FontSize = fontSize, Colour = Accent }, anchor, offset, size);
        button.Clicked += clicked;
        return button;
    }
}
