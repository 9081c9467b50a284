using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui;

/// <summary>
/// A banner that tells the player, in one line, that progress is not being kept and why (the settings live in memory
/// only, or the file refuses writes for now). It shows while that lasts and goes when the settings are stored again.
/// Created in the first scene and kept for the whole run; it never takes a touch.
/// </summary>
/// <remarks>It takes a strip of its own that the screens make room for: under the top bar in a level, above the tab
/// bar on the home screen (<see cref="PlaceAt"/>); at the bottom until a screen places it.</remarks>
public sealed class SettingsNotice : Component
{
    /// <summary>The live SettingsNotice of the game running on this thread, or none.</summary>
    public static SettingsNotice? Instance => GameHost.Current?.Instances.Find<SettingsNotice>();

    /// <summary>The strip's size in canvas units of the reference; with its margins it takes
    /// <see cref="Layout.ScreenLayout.BannerStrip"/>.</summary>
    public static readonly Vector2 StripSize = new(1040f, 76f);
    private const float Margin = 10f;
    private const float TextInset = 48f;

    public GameObject? banner;
    public TextLabel? label;

    private SettingsProblem? _shown;
    private bool _fromTop;
    private float _offset;
    private bool _placed;

    /// <summary>The line on show; none while progress is kept.</summary>
    public string? ShownText => banner is { ActiveSelf: true } ? label?.Text : null;

    /// <summary>True while the banner is on show, so screens keep its strip free.</summary>
    public static bool IsShowing => Instance is { IsAlive: true, ShownText: not null };

    /// <summary>Puts the strip <paramref name="offset"/> canvas units from the top of the window, or from its bottom.</summary>
    public void PlaceAt(bool fromTop, float offset)
    {
        if (_placed && fromTop == _fromTop && offset.Equals(_offset))
        {
            return;
        }

        _fromTop = fromTop;
        _offset = offset;
        LayOut();
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<SettingsNotice>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        var problem = Settings.Problem;
        if (!Equals(problem, _shown))
        {
            _shown = problem;
            if (label is not null && problem is not null)
            {
                label.Text = problem.Notice;
            }

            banner?.SetActive(problem is not null);
        }

        if (!_placed)
        {
            LayOut();
        }
    }

    private void LayOut()
    {
        if (banner?.GetComponent<RectTransform>() is not { } rect || label?.GetComponent<RectTransform>() is not { } text)
        {
            return;
        }

        _placed = true;
        var size = StripSize;
        var anchor = new Vector2(0.5f, _fromTop ? 1f : 0f);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        var y = _offset + Margin + (size.Y / 2f);
        rect.AnchoredPosition = new Vector2(0f, _fromTop ? -y : y);
        rect.SizeDelta = size;
        text.SizeDelta = new Vector2(size.X - TextInset - 16f, size.Y - 12f);
        text.AnchoredPosition = new Vector2(TextInset / 2f - 8f, 0f);
    }

    protected override void OnDestroy()
    {
        Host.Instances.Remove(this);
    }
}
