using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Controls;
using GemFuse.Game.Ui.Layout;
using GemFuse.Game.Ui.Settings;
using static GemFuse.Game.Scenes.UiKit;

namespace GemFuse.Game.Scenes;

/// <summary>The in-game menus (settings, how to play) and the tab that tells the player that hearts are lacking.</summary>
internal static class MenuTemplates
{
    public static void Build(UIManager ui, GameObject canvas)
    {
        // The quit button is the desktop's: a phone's game never ends itself.
        var canQuit = canvas.Host.Application.CanQuit;
        var settings = Card(canvas, "SettingsMenu", new Vector2(820f, 1000f), "Settings", out var card);
        var rows = card.AddComponent(new RowStack { top = 180f, bottom = 50f, fitHeight = true });
        var (audio, vibration) = SettingsToggles(card, rows);
        ui.audioToggle = audio;
        ui.vibrationToggle = vibration;
        ComfortRows(card, rows);
        PrivacyButton(card, rows);
        ControlsTemplates.Build(canvas, card, rows);
        if (canQuit)
        {
            var quit = Button(card, "QuitButton", Centre, Vector2.Zero, new Vector2(520f, 110f), "Quit game", Red, out _, 44f);
            quit.GameObject.AddComponent<QuitButton>();
            rows.rows.Add(quit.GameObject.GetComponent<RectTransform>()!);
        }

        var close = CloseButton(card);
        close.AddListener(ui.ChangeVisibilityOfSettingsMenu);
        settings.AddComponent(new PopupKeys { closeButton = close });
        ui.settingsMenu = settings;
        ui.settingsPopUp = settings;

        var info = Card(canvas, "InfoMenu", new Vector2(860f, 980f), "How to play", out var infoCard);
        string[] lines =
        [
            "Drag across three or more touching gems of one kind.",
            "Let go: they jump into the glass.",
            "Two alike that touch in the glass fuse into the next gem.",
            "Meet the goals before your moves run out.",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            Text(infoCard, $"Line{i}", Centre, new Vector2(0f, 200f - (i * 150f)), 42f, lines[i], 720f);
        }

        var prompt = Text(infoCard, "DevicePrompt", Centre, new Vector2(0f, -390f), 36f, string.Empty, 760f, Gold);
        infoCard.AddComponent(new DevicePrompt { label = prompt });
        var infoClose = CloseButton(infoCard);
        infoClose.AddListener(ui.ChangeVisibilityOfInfoMenu);
        info.AddComponent(new PopupKeys { closeButton = infoClose });
        ui.infoMenu = info;
    }

    /// <summary>The player's comfort settings, one row each under the ones before: the two volumes, the text size and
    /// reduced motion; each stores its value the moment it changes.</summary>
    public static void ComfortRows(GameObject parent, RowStack rows)
    {
        rows.rows.Add(Row(Stepper(parent, "EffectVolume", "Effects volume", PlayerPreferences.EffectVolumeKey).GameObject));
        rows.rows.Add(Row(Stepper(parent, "InterfaceVolume", "Interface volume", PlayerPreferences.InterfaceVolumeKey).GameObject));
        var textSize = Stepper(parent, "TextSize", "Text size", PlayerPreferences.TextScaleKey);
        textSize.Changed += _ => TextScaler.ApplyEverywhere(parent.Host.Scenes);
        rows.rows.Add(Row(textSize.GameObject));
        var motion = Toggle(parent, "ReducedMotion", Vector2.Zero, "Reduce motion");
        var motionStore = motion.GameObject.AddComponent(new ReducedMotionSwitch { toggle = motion });
        motion.AddListener(_ => motionStore.ChangeReducedMotion());
        rows.rows.Add(Row(motion.GameObject.Transform.Parent!.GameObject));
    }

    /// <summary>The sound and vibration switches, as the first rows; each stores its state the moment it changes.</summary>
    public static (Toggle Audio, Toggle Vibration) SettingsToggles(GameObject parent, RowStack rows)
    {
        var audio = Toggle(parent, "SoundToggle", Vector2.Zero, "Sound");
        var audioStore = audio.GameObject.AddComponent(new SettingsMenuToggle { toggle = audio });
        audio.AddListener(_ => audioStore.ChangeAudio());
        var vibration = Toggle(parent, "VibrationToggle", Vector2.Zero, "Vibration");
        var vibrationStore = vibration.GameObject.AddComponent(new SettingsMenuToggle { toggle = vibration });
        vibration.AddListener(_ => vibrationStore.ChangeVibration());
        rows.rows.Add(Row(audio.GameObject.Transform.Parent!.GameObject));
        rows.rows.Add(Row(vibration.GameObject.Transform.Parent!.GameObject));
        return (audio, vibration);
    }

    public static void PrivacyButton(GameObject parent, RowStack rows)
    {
        var privacy = Button(parent, "PrivacyButton", Centre, Vector2.Zero, new Vector2(520f, 110f), "Privacy settings", Blue, out _, 44f);
        privacy.GameObject.AddComponent<PrivacyPolicyButton>();
        rows.rows.Add(Row(privacy.GameObject));
    }

    private static RectTransform Row(GameObject row) => row.GetComponent<RectTransform>()!;

    /// <summary>Shown when play is pressed without a heart: the stock, the wait for the next one, the way to the store.</summary>
    public static void BuildNotEnoughHearts(UIManager ui, GameObject canvas)
    {
        var tab = Card(canvas, "HeartNotEnoughTab", new Vector2(820f, 860f), "No hearts left", out var card);
        Icon(card, "Heart", GemMeshes.HeartSprite, Centre, new Vector2(-60f, 170f), 150f);
        ui.heartTextOnNotEnoughTab = Text(card, "HeartText", Centre, new Vector2(70f, 170f), 90f, "0", 160f);
        // The wait stands under its caption, so both can grow to the largest text size.
        Text(card, "NextHeart", Centre, new Vector2(0f, 30f), 44f, "Next heart in", 600f, InkDim);
        InterfaceTemplates.HeartTimer(card, Centre, new Vector2(0f, -70f), 52f, 300f);

        var store = Button(card, "StoreButton", Centre, new Vector2(0f, -210f), new Vector2(480f, 130f), "Heart store", Green);
        var close = store.GameObject.AddComponent<NotEnoughHeartTabCloseIcon>();
        // The store opens first and the tab then closes: closed first, the tab would take the button's other click
        // handler out of the click with it. So the button's own click runs both, in order.
        var toStore = store.GameObject.AddComponent(new MoneyPlusButton { tabIndex = HomeScreenTemplates.StoreTab });
        toStore.Enabled = false;
        store.AddListener(() =>
        {
            toStore.OnPointerClick();
            close.ClickEvent();
        });

        var cross = CloseButton(card);
        var crossClose = cross.GameObject.AddComponent<NotEnoughHeartTabCloseIcon>();
        cross.AddListener(crossClose.ClickEvent);
        tab.AddComponent(new PopupKeys { mainButton = store, closeButton = cross });
        ui.heartNotEnoughTab = tab;
    }
}
