/*
 * Builds a level's win screen, lose screen and boss popup under the given canvas and hands them to
 * the UIManager, which holds them from then on. Each screen is a root object with a card inside
 * it: the root goes to the manager and carries the PopupKeys, while the card holds the texts and
 * pictures. What a button does lies in a component added to its object, so this code only places
 * parts and connects references. Numbers not known at build time start as "0" or empty text in
 * labels that are passed on to be filled.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;
using static GemFuse.Game.Scenes.UiKit;

namespace GemFuse.Game.Scenes;

/// <summary>The screens that end a level or announce one: the win screen, the lose screen with its offer of more
/// moves, and the boss popup.</summary>
internal static class ResultScreenTemplates
{
    /// <summary>
    /// Call it once for each manager: the screen fields would merely be replaced, but the win faces
    /// and confetti are appended to lists, so a second call would add three more faces and two more
    /// effects.
    /// </summary>
    public static void Build(UIManager ui, GameObject canvas)
    {
        BuildWin(ui, canvas);
        BuildLose(ui, canvas);
        BuildBoss(ui, canvas);
    }

    private static void BuildWin(UIManager ui, GameObject canvas)
    {
        var win = Card(canvas, "WinScreen", new Vector2(860f, 1000f), "Level complete!", out var card);
        ui.winParent = win;
        ui.winScreenEmoji = Element(card, "Face", Centre, new Vector2(0f, 190f), new Vector2(260f, 260f))
            .AddComponent(new Image { Sprite = new Sprite("face-smile"), PreserveAspect = true, RaycastTarget = false });
        // The picture above starts with the first of these faces, so it has a valid sprite before
        // another is chosen.
        ui.winScreenEmojies.AddRange([new Sprite("face-smile"), new Sprite("face-grin"), new Sprite("face-wink")]);
        Text(card, "Earned", Centre, new Vector2(0f, -20f), 44f, "You earned", 600f, InkDim);
        // Far enough under its caption for both to grow to the largest text size.
        var earned = Text(card, "EarnedCoins", Centre, new Vector2(20f, -150f), 80f, "0", 300f, Gold);
        Icon(card, "Coin", GemMeshes.CoinSprite, Centre, new Vector2(-130f, -150f), 90f);
        ui.winScreenEarnedCoinText = earned;

        var next = Button(card, "NextButton", Bottom, new Vector2(0f, 140f), new Vector2(460f, 150f), "Next", Green, out _, 64f);
        // A child of the button, so the coins start from its centre and follow it wherever it is
        // placed.
        var burst = Element(next.GameObject, "CoinBurst", Centre, Vector2.Zero, new Vector2(10f, 10f)).AddComponent(new UiParticleEffect
        {
            StartColor = Gold,
            StartSize = 34f,
            BurstCount = 18,
            SpeedMin = 300f,
            SpeedMax = 700f,
            Lifetime = 0.9f,
        });
        next.GameObject.AddComponent(new NextButton { coinParticle = burst });
        next.GameObject.AddComponent<UIScaleEffect>();
        // Next is the only way on from here, so no close button is given.
        win.AddComponent(new PopupKeys { mainButton = next });

        // Confetti from both upper corners of the screen.
        foreach (var (name, x, color) in (ReadOnlySpan<(string, float, Color)>)[("ConfettiLeft", 0.15f, new Color(1f, 0.45f, 0.6f)), ("ConfettiRight", 0.85f, new Color(0.4f, 0.85f, 1f))])
        {
            // Parented to the canvas and not to the win card, so the anchors are shares of the
            // whole canvas: 0.15 and 0.85 across, 0.8 of the way up.
            var confetti = Element(canvas, name, new Vector2(x, 0.8f), Vector2.Zero, new Vector2(10f, 10f)).AddComponent(new UiParticleEffect
            {
                StartColor = color,
                StartSize = 26f,
                BurstCount = 40,
                SpeedMin = 250f,
                SpeedMax = 900f,
                Lifetime = 1.6f,
            });
            // Kept inactive so that nothing bursts during play; the manager reaches the effects
            // through the list below.
            confetti.GameObject.SetActive(false);
            ui.winParticles.Add(confetti);
        }
    }

    private static void BuildLose(UIManager ui, GameObject canvas)
    {
        var lose = Card(canvas, "LoseScreen", new Vector2(860f, 900f), "Out of moves", out var card);
        ui.loseParent = lose;
        // The shade stops under the top bar, and the card fits under it in a wide window too: from a lost level the
        // player may still go home or open the store.
        var shade = lose.GetComponent<RectTransform>()!;
        // Shrinking by the bar's height and moving down by half of it lowers only the top edge.
        // For a bar of 100, the shrink brings each edge in by 50 and the shift of 50 then puts the
        // bottom edge back where it was.
        shade.SizeDelta = new Vector2(0f, -InterfaceTemplates.TopBarHeight);
        shade.AnchoredPosition = new Vector2(0f, -InterfaceTemplates.TopBarHeight * 0.5f);
        Text(card, "Offer", Centre, new Vector2(0f, 230f), 44f, "Keep playing?", 700f, InkDim);
        var count = Text(card, "MoveCount", Centre, new Vector2(0f, 80f), 96f, string.Empty, 600f);

        // The caption is left empty because the price label is handed to LevelFailPopUp as its
        // cost text, beside the move count.
        var buy = Button(card, "GetMoveButton", Centre, new Vector2(0f, -100f), new Vector2(520f, 150f), string.Empty, Green, out var price, 60f);
        price.Sprites.Add(new Sprite(GemMeshes.CoinSprite));
        var pulse = buy.GameObject.AddComponent<UIScaleEffect>();
        var getMove = buy.GameObject.AddComponent(new LevelFailGetMoveButton
        {
            button = buy,
            crossedOut = CrossOut(price),
            anim = pulse,
            notEnoughText = NotEnoughText(card, Centre, new Vector2(0f, 0f), "Not enough coins"),
        });
        // The purchase runs through this listener, so it has to be added here as well as the
        // component.
        buy.AddListener(getMove.ButtonClickEvent);
        card.AddComponent(new LevelFailPopUp { countText = count, costText = price });

        var retry = Button(card, "RestartButton", Bottom, new Vector2(0f, 130f), new Vector2(420f, 120f), "Try again", Blue);
        retry.GameObject.AddComponent<RestartButton>();
        // No cross is added to this card, so "Try again" takes the close role.
        lose.AddComponent(new PopupKeys { mainButton = buy, closeButton = retry });
    }

    /// <summary>The boss popup; its buttons sit directly under it, since they close or skip it as their parent.</summary>
    private static void BuildBoss(UIManager ui, GameObject canvas)
    {
        var boss = Card(canvas, "BossLevelPopUp", new Vector2(860f, 900f), "Boss level!", out var card);
        Icon(card, "Boss", GemMeshes.BossSprite, Centre, new Vector2(0f, 170f), 220f);
        // The 200 is plain text, not read from the reward, so a change to the bonus must be
        // repeated here.
        Text(card, "Text", Centre, new Vector2(0f, -20f), 44f, "A hard one. Win it for 200 extra coins!", 720f);

        // Placed from the centre of the popup's root, not of the card, so moving the card would
        // leave both buttons behind.
        var play = Button(boss, "PlayButton", Centre, new Vector2(0f, -180f), new Vector2(460f, 140f), "Play", Green, out _, 64f);
        play.GameObject.AddComponent<BossLevelPlayButton>();
        var decline = Button(boss, "NoThanksButton", Centre, new Vector2(0f, -340f), new Vector2(360f, 100f), "No thanks", new Color(0.35f, 0.32f, 0.5f), out _, 44f);
        decline.GameObject.AddComponent<BossLevelSkipButton>();
        boss.AddComponent(new PopupKeys { mainButton = play, closeButton = decline });
        ui.bossLevelPopUp = boss;
        // Handed over separately so that the manager can reach this button without searching the
        // popup.
        ui.bossLevelPopUpNoThanksButton = decline.GameObject;
    }
}
