/*
 * Builds the rewards panel's whole object tree in code and puts an AdMore component on its canvas.
 * Build lays out the card, the home strip, three pages and their tabs, while Page, Notice and
 * ClaimNotices supply the shared pieces. The result is tied to AdMore by object names and, in
 * places, by child order: AdMore.Start searches for the pages and buttons and attaches the working
 * click handlers. Renaming, reparenting or reordering objects here therefore has to be matched
 * there.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The rewards panel as scene data: its own canvas kept across scene loads, the children the panel finds by name.</summary>
public static class RewardsBuilder
{
    public const int SortingOrder = 20000;
    private static readonly Color Slot = new(0.16f, 0.18f, 0.24f);
    private static readonly Color Soft = new(1, 1, 1, 0.12f);

    public static AdMore Build()
    {
        var canvas = Canvas.Create("AdMore", ScreensBuilder.Reference, 0.5f, SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.SceneObject);
        // AdMore.Shown and isShow act on the root's first child, so Panel has to be created before
        // anything else under it.
        var root = canvas.RectTransform;

        // The whole screen takes the touches while the panel is up; the card leaves the sky and the minimap in view.
        var panel = UiBuild.Stretch("Panel", root);
        UiBuild.Image(panel, Color.Clear);
        var card = UiBuild.Rect("Card", panel, UiBuild.Centre, new(90, -10), new(960, 580));
        UiBuild.Image(card, new Color(0.08f, 0.09f, 0.12f));
        UiBuild.Text(UiBuild.Rect("Title", card, new(0.5f, 1f), new(0, -40), new(500, 50)), GameText.Get("rewards.title"), 34, PublisherBuilder.Accent);
        // Hides only the panel. The canvas object with AdMore stays active, so a running spin and
        // the stamina refill carry on.
        UiBuild.Button(UiBuild.Rect("CloseAll", card, new(1f, 1f), new(-40, -40), new(60, 60)), "X", new Color(0.45f, 0.16f, 0.14f), () => panel.SceneObject.SetActive(false));

        // The home strip: coins and stamina, each with its plus button.
        var home = UiBuild.Rect(PublisherNames.Home, card, new(0.5f, 1f), new(0, -100), new(900, 60));
        var coins = UiBuild.Rect(PublisherNames.Coins, home, UiBuild.Centre, new(-260, 0), new(300, 56));
        UiBuild.Image(coins, Soft);
        UiBuild.Text(UiBuild.Rect("Name", coins, new(0f, 0.5f), new(0f, 0.5f), new(16, 0), new(130, 56)), GameText.Get("rewards.coins"), 22, Color.White, TextAnchor.MiddleLeft);
        var coinTxt = UiBuild.Text(UiBuild.Rect("Count", coins, UiBuild.Centre, new(50, 0), new(120, 56)), "0", 28, PublisherBuilder.Accent);
        // The empty handlers in this class are filled by AdMore, which finds the buttons by name
        // and adds listeners. A button it can't find is reported and does nothing when clicked.
        UiBuild.Button(UiBuild.Rect(PublisherNames.CoinGift, coins, new(1f, 0.5f), new(-30, 0), new(52, 52)), "+", PublisherBuilder.AcceptColor, () => { });
        var stamina = UiBuild.Rect(PublisherNames.Stamina, home, UiBuild.Centre, new(160, 0), new(300, 56));
        UiBuild.Image(stamina, Soft);
        UiBuild.Text(UiBuild.Rect("Name", stamina, new(0f, 0.5f), new(0f, 0.5f), new(16, 0), new(130, 56)), GameText.Get("rewards.stamina"), 22, Color.White, TextAnchor.MiddleLeft);
        var tiLiTxt = UiBuild.Text(UiBuild.Rect("Count", stamina, UiBuild.Centre, new(50, 0), new(120, 56)), "0", 28, new Color(0.5f, 0.85f, 1f));
        UiBuild.Button(UiBuild.Rect(PublisherNames.StaminaGift, stamina, new(1f, 0.5f), new(-30, 0), new(52, 52)), "+", PublisherBuilder.AcceptColor, () => { });

        var signIn = SignIn(card);
        var raffle = Raffle(card);
        var tiLi = Stamina(card);
        var poor = Notice(card, PublisherNames.NoCoins, GameText.Get("rewards.not_enough_coins"));
        // Goes into the notice's inner box, between its text and its Ok button: it spans y -52 to
        // 12, with Ok ending at -62 and the text starting at 30.
        UiBuild.Button(UiBuild.Rect(PublisherNames.CoinGift, poor.transform, UiBuild.Centre, new(0, -20), new(260, 64)), GameText.Get("rewards.coins_plus"), PublisherBuilder.AcceptColor, () => { });

        // The tabs switch between the three panels.
        SceneObject[] pages = [signIn, raffle, tiLi];
        string[] labels = [GameText.Get("rewards.tab.sign_in"), GameText.Get("rewards.tab.raffle"), GameText.Get("rewards.tab.stamina")];
        string[] names = ["SignInTab", "RaffleTab", "StaminaTab"];
        for (int i = 0; i < pages.Length; i++)
        {
            // Each handler needs its own copy, because a C# for loop shares one i among its
            // closures. Capturing i would leave it at 3 in every handler, and each tab would then
            // hide all three pages.
            int page = i;
            UiBuild.Button(UiBuild.Rect(names[i], card, new(0.5f, 0f), new(-280 + 280 * i, 50), new(250, 64)), labels[i], new Color(0.25f, 0.27f, 0.32f), () =>
            {
                for (int j = 0; j < pages.Length; j++) pages[j].SetActive(j == page);
            });
        }

        // Added after the children exist, since AdMore.Start looks them up. The two counters are
        // passed as references; both objects are named "Count", so a search by name could not tell
        // them apart.
        var more = canvas.SceneObject.AddComponent<AdMore>();
        more.金币Txt = coinTxt;
        more.体力Txt = tiLiTxt;
        // The sign-in page is left on here; AdMore.SetUpSignIn then shows or hides it according to
        // onceGame.
        raffle.SetActive(false);
        tiLi.SetActive(false);
        return more;
    }

    private static SceneObject Page(RectTransform card, string name)
    {
        var page = UiBuild.Rect(name, card, UiBuild.Centre, new(0, -10), new(940, 360));
        return page.SceneObject;
    }

    /// <summary>A notice closed by its own button, hidden until the panel shows it.</summary>
    private static (SceneObject go, RectTransform transform) Notice(RectTransform parent, string name, string text)
    {
        // The shade carries the notice's name, so switching that one object shows or hides the
        // dimming and the box together. The caller gets the shade for switching and the box for
        // adding further buttons.
        var shade = UiBuild.Stretch(name, parent);
        UiBuild.Image(shade, new Color(0, 0, 0, 0.5f));
        var box = UiBuild.Rect("Box", shade, UiBuild.Centre, Vector2.Zero, new(520, 260));
        UiBuild.Image(box, new Color(0.2f, 0.22f, 0.3f));
        UiBuild.Text(UiBuild.Rect("Text", box, UiBuild.Centre, new(0, 70), new(480, 80)), text, 30, Color.White);
        UiBuild.Button(UiBuild.Rect("Ok", box, UiBuild.Centre, new(0, -90), new(200, 56)), GameText.Get("notice.ok"), new Color(0.25f, 0.27f, 0.32f), () => shade.SceneObject.SetActive(false));
        shade.SceneObject.SetActive(false);
        return (shade.SceneObject, box);
    }

    /// <summary>A page's claim question (claimed once or, after a video, twice; no plain close) and the notice that it
    /// was taken.</summary>
    private static void ClaimNotices(SceneObject page, string question, string takenName, string taken)
    {
        // Has to be a direct child of the page, because AdMore looks for the question with
        // Transform.Find on the page itself.
        var (_, box) = Notice(page.RectTransform!, PublisherNames.Claim, question);
        UiBuild.Button(UiBuild.Rect(PublisherNames.ClaimDouble, box, UiBuild.Centre, new(-120, -20), new(220, 64)), GameText.Get("rewards.claim_double"), PublisherBuilder.AcceptColor, () => { });
        UiBuild.Button(UiBuild.Rect(PublisherNames.ClaimSingle, box, UiBuild.Centre, new(120, -20), new(220, 64)), GameText.Get("rewards.claim_single"), new Color(0.25f, 0.27f, 0.32f), () => { });
        // Notice gives each box an Ok button; with it off, hiding the question is left to
        // AdMore.SignIn and ClaimRaffle.
        box.Find("Ok")!.SceneObject.SetActive(false);
        Notice(page.RectTransform!, takenName, taken);
    }

    private static SceneObject SignIn(RectTransform card)
    {
        var page = Page(card, PublisherNames.SignIn);
        // AdMore.Slot picks a day by child index, so this row may hold only the seven slots, in
        // day order.
        var row = UiBuild.Rect(PublisherNames.SignInRow, page.Transform, UiBuild.Centre, new(0, 40), new(920, 190));
        // Only drawn here; the payout comes from AdMore's 签到金币, so both arrays must agree. Day 3
        // shows +15 and pays index 2, which is 15.
        int[] coins = [5, 10, 15, 20, 25, 30, 35];
        for (int i = 0; i < 7; i++)
        {
            // Centres run from -390 to 390 in steps of 130; a width of 118 leaves 12 between
            // slots.
            var slot = UiBuild.Rect("Day" + (i + 1).ToString(CultureInfo.InvariantCulture), row, UiBuild.Centre, new(-390 + 130 * i, 0), new(118, 180));
            UiBuild.Image(slot, Slot);
            UiBuild.Text(UiBuild.Rect("Day", slot, UiBuild.Centre, new(0, 55), new(112, 40)), GameText.Get("rewards.day").Replace("{0}", (i + 1).ToString(CultureInfo.InvariantCulture)), 22, Color.White);
            UiBuild.Text(UiBuild.Rect("Coins", slot, UiBuild.Centre, new(0, -5), new(120, 50)), "+" + coins[i].ToString(CultureInfo.InvariantCulture), 32, PublisherBuilder.Accent);
            // Today's highlight is also the tap target: AdMore.SetUpSignIn switches it on and puts
            // a Button on it that opens the claim question.
            var guang = UiBuild.Rect("guang", slot, UiBuild.Centre, Vector2.Zero, new(118, 180));
            UiBuild.Image(guang, new Color(0.96f, 0.72f, 0.18f, 0.35f));
            UiBuild.Text(UiBuild.Rect("Take", guang, UiBuild.Centre, new(0, -60), new(120, 40)), GameText.Get("rewards.take"), 22, Color.White, TextAnchor.MiddleCenter, outline: true);
            guang.SceneObject.SetActive(false);
            var ylq = UiBuild.Rect("ylq", slot, UiBuild.Centre, Vector2.Zero, new(118, 180));
            // The claimed mark takes no touches; MarkClaimed shows it on the slots before the
            // claimed count.
            UiBuild.Image(ylq, new Color(0.05f, 0.3f, 0.1f, 0.7f), raycast: false);
            UiBuild.Text(UiBuild.Rect("Mark", ylq, UiBuild.Centre, new(0, -60), new(120, 40)), GameText.Get("rewards.claimed"), 22, Color.White);
            ylq.SceneObject.SetActive(false);
        }
        UiBuild.Text(UiBuild.Rect("Hint", page.Transform, UiBuild.Centre, new(0, -100), new(900, 40)), GameText.Get("rewards.sign_in_hint"), 24, new Color(1, 1, 1, 0.8f));
        ClaimNotices(page, GameText.Get("rewards.claim_question"), PublisherNames.SignedIn, GameText.Get("rewards.signed_in"));
        return page;
    }

    private static SceneObject Raffle(RectTransform card)
    {
        var page = Page(card, PublisherNames.Raffle);
        var main = UiBuild.Rect(PublisherNames.Wheel, page.Transform, UiBuild.Centre, Vector2.Zero, new(940, 360));
        // AdMore.SpinStep turns this object, so the prize dots are its children and turn with it,
        // while the pointer belongs to main and stays still.
        var wheel = UiBuild.Rect("wheelVideo", main, UiBuild.Centre, new(-220, 0), new(340, 340));
        UiBuild.Image(wheel, new Color(0.3f, 0.22f, 0.5f)).Sprite = UiBuild.Circle;
        // Must match AdMore's 抽奖金币 in value and order, since the prize is paid from there by slot
        // index.
        int[] coins = [35, 40, 20, 5, 10, 25, 30, 15];
        for (int i = 0; i < 8; i++)
        {
            // Slot i sits i × 45° clockwise of the top, so a wheel turned i × 45° brings it under the pointer.
            float a = i * 45f * MathF.PI / 180f;
            // Sine gives x and cosine y, so slot 0 is at the top (0, 125) and slot 2, at 90°, on
            // the right (125, 0).
            var pos = new Vector2(125 * MathF.Sin(a), 125 * MathF.Cos(a));
            var dot = UiBuild.Rect("Slot" + i.ToString(CultureInfo.InvariantCulture), wheel, UiBuild.Centre, pos, new(72, 72));
            UiBuild.Image(dot, i % 2 == 0 ? new Color(0.96f, 0.72f, 0.18f) : new Color(0.85f, 0.3f, 0.25f), raycast: false).Sprite = UiBuild.Circle;
            UiBuild.Text(UiBuild.Stretch("Coins", dot), coins[i].ToString(CultureInfo.InvariantCulture), 26, Color.Black);
        }
        UiBuild.Image(UiBuild.Rect("Pointer", main, UiBuild.Centre, new(-220, 178), new(16, 54)), Color.White, false);
        // Empty until AdMore.Spin writes the drawn prize into it, which happens as the spin
        // starts.
        UiBuild.Text(UiBuild.Rect(PublisherNames.PrizeLabel, main, UiBuild.Centre, new(240, 120), new(400, 60)), "", 34, PublisherBuilder.Accent);
        // Shares its name with the page's claim question; AdMore tells them apart by parent,
        // searching for this one under main.
        UiBuild.Button(UiBuild.Rect(PublisherNames.Claim, main, UiBuild.Centre, new(240, 20), new(300, 80)), GameText.Get("rewards.spin"), PublisherBuilder.AcceptColor, () => { });
        // AdMore adds a second listener to this button that clears its spinning flag; hiding the
        // page is done here.
        UiBuild.Button(UiBuild.Rect(PublisherNames.Close, main, UiBuild.Centre, new(240, -80), new(300, 64)), GameText.Get("rewards.close"), new Color(0.25f, 0.27f, 0.32f), () => page.SetActive(false));
        ClaimNotices(page, GameText.Get("rewards.prize"), PublisherNames.PrizeTaken, GameText.Get("rewards.prize_taken"));
        return page;
    }

    private static SceneObject Stamina(RectTransform card)
    {
        var page = Page(card, PublisherNames.Stamina);
        // AdMore.SetUpStamina reaches the two buttons through its stamina object's first child, so
        // the box is created ahead of the hint and the notice.
        var box = UiBuild.Rect("Box", page.Transform, UiBuild.Centre, new(0, 30), new(900, 200));
        UiBuild.Button(UiBuild.Rect(PublisherNames.StaminaVideo, box, UiBuild.Centre, new(-220, 0), new(380, 90)), GameText.Get("rewards.stamina_video"), PublisherBuilder.AcceptColor, () => { });
        UiBuild.Button(UiBuild.Rect(PublisherNames.StaminaForCoins, box, UiBuild.Centre, new(220, 0), new(380, 90)), GameText.Get("rewards.stamina_coins"), new Color(0.55f, 0.42f, 0.1f), () => { });
        UiBuild.Text(UiBuild.Rect("Hint", page.Transform, UiBuild.Centre, new(0, -110), new(900, 40)), GameText.Get("rewards.stamina_hint"), 24, new Color(1, 1, 1, 0.8f));
        // Shown by AdMore.BuyTiLi after it has traded 10 coins for one stamina.
        Notice(page.RectTransform!, PublisherNames.StaminaGained, GameText.Get("rewards.stamina_gained"));
        return page;
    }
}
