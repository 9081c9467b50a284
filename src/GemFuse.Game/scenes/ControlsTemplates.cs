using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Controls;
using GemFuse.Game.Ui.Layout;
using static GemFuse.Game.Scenes.UiKit;

namespace GemFuse.Game.Scenes;

/// <summary>The controls page (a row per action: its name, keys, pad buttons and a button to give it another) and
/// the settings menu's button that opens it.</summary>
internal static class ControlsTemplates
{
    private const float RowHeight = 90f;
    // Room above the first row for the column headings at the largest text size, under the card's title.
    private const float FirstRowY = 490f;
    private const float HeadingY = FirstRowY + 85f;

    /// <summary>Builds the page under <paramref name="canvas"/> and puts its button on the settings card.</summary>
    public static ControlsPage Build(GameObject canvas, GameObject settingsCard, RowStack settingsRows)
    {
        var popUp = Card(canvas, "ControlsMenu", new Vector2(1000f, 1560f), "Controls", out var card);
        var page = popUp.AddComponent<ControlsPage>();
        page.Register();
        Text(card, "KeysHeading", Centre, new Vector2(-70f, HeadingY), 34f, "Keys", 300f, InkDim);
        Text(card, "PadHeading", Centre, new Vector2(195f, HeadingY), 34f, "Pad", 210f, InkDim);
        var actions = ControlBindings.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var y = FirstRowY - (i * RowHeight);
            var row = Element(card, $"Row{action}", Centre, new Vector2(0f, y), new Vector2(960f, RowHeight));
            Text(row, "Action", Centre, new Vector2(-350f, 0f), 40f, ControlBindings.Label(action), 240f);
            page.keyTexts.Add(Text(row, "Keys", Centre, new Vector2(-70f, 0f), 34f, ControlsPage.NoneText, 300f));
            page.buttonTexts.Add(Text(row, "Pad", Centre, new Vector2(195f, 0f), 34f, ControlsPage.NoneText, 210f));
            var change = Button(row, "Change", Centre, new Vector2(400f, 0f), new Vector2(160f, 76f), "Change", Blue, out _, 34f);
            change.AddListener(() => page.Listen(action));
        }

        page.status = Text(card, "Status", Centre, new Vector2(0f, -500f), 38f, string.Empty, 900f, Gold);
        var restore = Button(card, "RestoreDefaults", Centre, new Vector2(0f, -645f), new Vector2(480f, 110f), "Restore defaults", Orange, out _, 44f);
        restore.AddListener(page.RestoreDefaults);
        var close = CloseButton(card);
        close.AddListener(page.Close);
        popUp.AddComponent(new PopupKeys { closeButton = close });

        OpenButton(settingsCard, settingsRows);
        return page;
    }

    /// <summary>A settings row's button that opens the controls page over whatever screen holds it.</summary>
    public static void OpenButton(GameObject parent, RowStack rows)
    {
        var open = Button(parent, "ControlsButton", Centre, Vector2.Zero, new Vector2(520f, 110f), "Controls", Blue, out _, 44f);
        open.AddListener(static () => ControlsPage.Instance?.Open());
        rows.rows.Add(open.GameObject.GetComponent<RectTransform>()!);
    }
}
