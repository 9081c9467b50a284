using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui;

/// <summary>
/// A banner that tells the player, in one line, that progress is not being kept and why (the settings live in memory
/// only, or the file refuses writes for now). It shows while that lasts and goes when the settings are stored again.
/// Created in the first scene and kept for the whole run; it never takes a touch.
/// </summary>
/// <remarks>In a portrait window it runs along the bottom, under the board; in a wide one the board reaches the
/// bottom, so it sits in the free corner left of the board, on two lines.</remarks>
public sealed class SettingsNotice : Component
{
    public static SettingsNotice? Instance { get; private set; }

    /// <summary>Sizes in canvas units of the portrait reference.</summary>
    public static readonly Vector2 StripSize = new(1040f, 76f);
    public static readonly Vector2 CornerSize = new(620f, 130f);
    private const float Margin = 20f;
    private const float TextInset = 48f;

    public GameObject? banner;
    public TextLabel? label;

    private SettingsProblem? _shown;
    private bool? _wide;

    /// <summary>The line on show; none while progress is kept.</summary>
    public string? ShownText => banner is { ActiveSelf: true } ? label?.Text : null;

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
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

        var wide = Host.Screen.Width > Host.Screen.Height;
        if (problem is not null && wide != _wide)
        {
            _wide = wide;
            LayOut(wide);
        }
    }

    private void LayOut(bool wide)
    {
        if (banner?.GetComponent<RectTransform>() is not { } rect || label?.GetComponent<RectTransform>() is not { } text)
        {
            return;
        }

        var size = wide ? CornerSize : StripSize;
        var anchor = wide ? Vector2.Zero : new Vector2(0.5f, 0f);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = new Vector2(wide ? Margin + (size.X / 2f) : 0f, Margin + (size.Y / 2f));
        rect.SizeDelta = size;
        text.SizeDelta = new Vector2(size.X - TextInset - 16f, size.Y - 12f);
        text.AnchoredPosition = new Vector2(TextInset / 2f - 8f, 0f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
