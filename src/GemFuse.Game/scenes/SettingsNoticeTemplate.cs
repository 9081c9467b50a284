using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Layout;
using static GemFuse.Game.Scenes.UiKit;

namespace GemFuse.Game.Scenes;

/// <summary>The banner that says progress is not being kept: a canvas of its own over every screen of the run.</summary>
public static class SettingsNoticeTemplate
{
    /// <summary>Over the game's screens and popups, the privacy screen included.</summary>
    public const int SortingOrder = 200;

    private const float FontSize = 30f;

    public static SettingsNotice Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = new GameObject(host, "SettingsNotice");
        root.AddComponent<RectTransform>();
        ScreenLayout.AddCanvas(root, SortingOrder);

        // Not a plate of the kit: the banner must let every touch through to the game under it. The notice lays
        // it out for the window's shape.
        var size = SettingsNotice.StripSize;
        var banner = Element(root, "Banner", Bottom, new Vector2(0f, size.Y / 2f), size);
        banner.AddComponent(new Image { Sprite = new Sprite("panel"), Color = Night, RaycastTarget = false });
        // A strip of fixed height the level leaves free, its line already as long as it holds: it keeps its size.
        banner.AddComponent(new TextScaleLimit { maxScale = 1f });
        var stripe = Fill(banner, "Stripe");
        var stripeRect = stripe.GetComponent<RectTransform>()!;
        stripeRect.AnchorMax = new Vector2(0f, 1f);
        stripeRect.AnchoredPosition = new Vector2(16f, 0f);
        stripeRect.SizeDelta = new Vector2(10f, -24f);
        stripe.AddComponent(new Image { Sprite = new Sprite("panel"), Color = Orange, RaycastTarget = false });
        var text = Element(banner, "Text", Centre, Vector2.Zero, size)
            .AddComponent(new TextLabel { FontSize = FontSize, Color = Ink, RichText = false, RaycastTarget = false });

        // Hidden until the settings report a problem.
        banner.SetActive(false);
        var notice = root.AddComponent<SettingsNotice>();
        notice.banner = banner;
        notice.label = text;
        return notice;
    }
}
