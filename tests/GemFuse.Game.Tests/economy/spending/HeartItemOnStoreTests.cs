/*
 * Drives the store entry that sells hearts for coins through pricing, locking, purchase and
 * refusal. Start boots an EconomyHost with three tuned prices and amounts, AddItem hangs one
 * wired-up item on the HUD canvas, and the test then presses its button or calls ClickEvent
 * directly. Outcomes are read back from the wallet, the stored settings, the item's own parts and
 * the heart spawner in the scene. Time moves only when a test steps the run, so a check placed
 * right after a click demands an effect within that same frame.
 */
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Tests.Economy.Rewards;

namespace GemFuse.Game.Tests.Economy.Spending;

public sealed class HeartItemOnStoreTests
{
    /// <summary>
    /// Parallel to Amounts and indexed by store position: position 1 costs 500 and gives 3. Both
    /// lists must keep the same length.
    /// </summary>
    private static readonly double[] Costs = [200, 500, 900];
    private static readonly double[] Amounts = [1, 3, 10];

    [Theory]
    // Coins held, store position, whether the item is offered (button and idle animation on).
    [InlineData(500, 1, true)]
    [InlineData(499, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(1000, 2, true)]
    public void The_item_is_priced_from_its_store_position_and_offered_only_when_affordable(double coins, int index, bool offered)
    {
        using var run = Start(coins);
        var item = AddItem(run, index);

        Assert.Equal(Costs[index], item.cost);
        Assert.Equal(Amounts[index], item.giveAmount);
        Assert.Equal(Costs[index] + " <sprite=0>", item.costText!.Text);
        Assert.Equal(Amounts[index].ToString(System.Globalization.CultureInfo.InvariantCulture), item.giveAmountText!.Text);
        // The limit is inclusive: at position 1, 500 coins open the item and 499 lock it.
        Assert.Equal(offered, item.button!.Interactable);
        Assert.Equal(offered, item.anim!.Enabled);
    }

    [Fact]
    public void Exactly_enough_coins_buy_the_item_and_leave_none_and_hearts_may_pass_the_maximum()
    {
        using var run = Start(coins: 500);
        var item = AddItem(run, 1);
        // Read before the click, so the test compares the gain and does not depend on the starting
        // number of hearts.
        var hearts = run.Wallet.heart;

        // Goes through the button, so it also proves the listener that AddItem attached.
        item.button!.OnPointerClick();

        Assert.Equal(0, run.Wallet.coin);
        Assert.Equal(hearts + 3, run.Wallet.heart);
        // The balance has to reach the stored settings as part of the purchase, with no frame in
        // between.
        Assert.Equal("0", run.Host.Settings.GetString("coin"));
        Assert.False(item.notEnoughText!.ActiveSelf);
        // The purchase leaves the item unaffordable, and the item says so at once.
        Assert.False(item.button.Interactable);
        Assert.False(item.anim!.Enabled);
    }

    [Theory]
    // Store position and hearts it gives: the hearts that fly follow the position alone.
    [InlineData(0, 1)]
    [InlineData(2, 10)]
    public void A_purchase_sends_one_flying_heart_per_store_position_to_the_target(int index, double gives)
    {
        using var run = Start(coins: 5000);
        var item = AddItem(run, index);
        var hearts = run.Wallet.heart;

        item.ClickEvent();
        // Looked up before any frame passes: the click itself must put the spawner on the canvas.
        var spawner = run.Host.Scenes.FindObjectOfType<HeartSpawner>()!;
        Assert.Same(run.Canvas.Transform, spawner.Transform.Parent);
        run.RunFor(1.0);

        // Icons and hearts are separate numbers: position 2 sends 3 icons while the wallet gains
        // 10 hearts.
        Assert.Equal(index + 1, spawner.Transform.ChildCount);
        Assert.Equal(hearts + gives, run.Wallet.heart);
        run.RunFor(0.5);
        var target = run.HeartCounter.GetComponent<RectTransform>()!.GetScreenPosition();
        for (var i = 0; i < spawner.Transform.ChildCount; i++)
        {
            // Landed hearts stay children of the spawner, switched off at the target, so they can
            // still be counted and measured after 1.5 seconds.
            var heart = spawner.Transform.GetChild(i).GameObject;
            Assert.False(heart.ActiveSelf);
            Assert.True(System.Numerics.Vector2.Distance(target, heart.GetComponent<RectTransform>()!.GetScreenPosition()) < 0.01f);
        }
    }

    [Fact]
    public void A_purchase_restarts_the_click_burst()
    {
        using var run = Start(coins: 5000);
        var item = AddItem(run, 0);
        var burst = run.AddOnCanvas<UiParticleEffect>("Burst", parent: item.GameObject);
        item.clickParticle = burst;
        // Switched off first, so that finding it active afterwards can only come from the
        // purchase.
        burst.GameObject.SetActive(false);

        item.ClickEvent();

        Assert.True(burst.GameObject.ActiveSelf);
        Assert.True(burst.IsEmitting);
    }

    [Fact]
    public void Coins_lost_while_the_item_stays_enabled_lock_it_and_a_click_that_cannot_be_paid_shows_the_not_enough_message()
    {
        using var run = Start(coins: 300);
        var item = AddItem(run, 0);
        Assert.True(item.button!.Interactable);
        // The argument is a change, not a new balance: 300 - 150 leaves 150, below the price of
        // 200.
        run.Wallet.UpdateCoin(-150);
        Assert.False(item.button.Interactable);

        // Called directly because the button is locked by now; this reaches the refusal inside
        // ClickEvent.
        item.ClickEvent();

        Assert.Equal(150, run.Wallet.coin);
        Assert.True(item.notEnoughText!.ActiveSelf);
        Assert.Null(run.Host.Scenes.FindObjectOfType<HeartSpawner>());
    }

    [Fact]
    public void A_second_quick_refusal_restarts_the_message_from_its_start_for_the_full_two_seconds()
    {
        using var run = Start(coins: 0);
        var item = AddItem(run, 0);
        var text = item.notEnoughText!.Transform;
        // Kept from before the first click, since a refusal moves the text upwards.
        var start = text.Position;

        item.ClickEvent();
        run.RunFor(1.0);
        Assert.True(text.Position.Y > start.Y + 0.5f);
        item.ClickEvent();

        Assert.Equal(start, text.Position);
        // This is 2.9 seconds after the first click, so a first message still running its own two
        // seconds would have hidden the text by now.
        run.RunFor(1.9);
        Assert.True(item.notEnoughText.ActiveSelf);
        Assert.InRange(text.Position.Y, start.Y + 1f, start.Y + 1.5f);
        // 1.9 + 0.15 = 2.05 seconds after the second click, just past the end; the text stays at
        // its top height, 1.5 above the start.
        run.RunFor(0.15);
        Assert.False(item.notEnoughText.ActiveSelf);
        Assert.Equal(start.Y + 1.5f, text.Position.Y, 4);
        Assert.Equal(0, run.Wallet.coin);
    }

    [Fact]
    public void An_item_past_the_tuned_lists_is_never_sold_and_says_why()
    {
        using var run = Start(coins: 100000);
        // The lists hold positions 0 to 2, so 3 is the first one without a price. The ample coins
        // rule out affordability as the reason for the lock.
        var item = AddItem(run, 3);

        item.ClickEvent();

        Assert.False(item.button!.Interactable);
        Assert.Equal(100000, run.Wallet.coin);
        Assert.Contains(run.Warnings, w => w.Contains("Heart store item 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// The callback runs while the boot scene is built, before the level loads. Spreading the
    /// arrays gives the run its own copies, so the shared ones stay unchanged.
    /// </summary>
    private static EconomyHost Start(double coins) => EconomyHost.Start(coins, t =>
    {
        t.heartCostsOnStoreList = [.. Costs];
        t.heartAmountsOnStoreList = [.. Amounts];
    });

    private static HeartItemOnStore AddItem(EconomyHost run, int index)
    {
        // The fields are set inside the construction scope, before the item wakes; the listener
        // and one frame follow, so tests get an item that has already run.
        var item = run.AddOnCanvas<HeartItemOnStore>("HeartItem" + index, i =>
        {
            i.index = index;
            i.targetPos = run.HeartCounter;
            i.button = i.GameObject.AddComponent<Button>();
            i.GameObject.AddComponent<Image>();
            i.anim = i.GameObject.AddComponent<IdleAnimation>();
            i.costText = Label(run, i.GameObject, "Cost");
            i.giveAmountText = Label(run, i.GameObject, "Amount");
            i.notEnoughText = EconomyHost.Element(run.Host, "NotEnough", i.GameObject, new System.Numerics.Vector2(0.5f, 0.5f));
            i.notEnoughText.SetActive(false);
        });
        item.button!.AddListener(item.ClickEvent);
        run.Step();
        return item;
    }

    /// <summary>Stands for the item's animator: only its enabled state matters here.</summary>
    private sealed class IdleAnimation : Component
    {
    }

    private static TextLabel Label(EconomyHost run, GameObject parent, string name) =>
        EconomyHost.Element(run.Host, name, parent, new System.Numerics.Vector2(0.5f, 0.5f)).AddComponent<TextLabel>();
}
