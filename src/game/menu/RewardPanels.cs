/*
 * Runs the daily-gift and achievement panels: it fills each list with rows, shows what can be
 * taken and pays it out. Each Init method needs its panel's Grid and row builder set first; it
 * makes one row per record, and the row's index ties it back to that record in DataController.
 * Opening a panel runs OnEnable, which redraws the rows from the current data, while Update only
 * greys or frees the buttons. A claim pays through MenuController.Pay, marks the record done,
 * refreshes the resources and the badge, and asks for a save.
 */
using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>The daily gifts: one a day over a 28-day cycle, the next one 24 hours after the last was taken.</summary>
public sealed class DailyGiftPanel : Behaviour
{
    public const int Days = 28;
    public const int WaitMinutes = 1440;

    public readonly List<BouderDailyGift> bdgs = [];
    public UiScrollView? sr;
    public SceneObject? Grid;

    /// <summary>Builds a row for one gift (the scene's row template).</summary>
    public Func<SceneObject, int, BouderDailyGift>? bdg;

    /// <summary>The take button: it waits, greyed, while the floating message shows.</summary>
    public UiButton? takeButton;
    private bool built;

    public void InitDailyGift()
    {
        // A call made before Grid or bdg is assigned leaves built false, so it can be repeated
        // later. Once the rows exist another call does nothing, which keeps the list from
        // doubling.
        if (built || Grid == null || bdg == null) return;
        built = true;
        var gifts = DataController.dailygifts;
        var mc = MenuController.mc;
        for (int i = 0; i < gifts.Count; i++)
        {
            var row = bdg(Grid, i);
            row.index = i;
            if (row.numbergetText != null) row.numbergetText.Text = gifts[i].numberreward.ToString(CultureInfo.InvariantCulture);
            // The picture the row template was built with stays when the menu has none for this
            // reward.
            if (row.rewardisplayImg != null && mc?.RewardPicture(gifts[i].namereward) is { } picture) row.rewardisplayImg.Sprite = picture;
            bdgs.Add(row);
        }
    }

    protected override void OnEnable()
    {
        int day = DataParam.currentday;
        if (sr != null)
        {
            // Position 1 is the top of the list and 0 its end, so day 14 opens it half way down.
            // Day 29, reached by taking gift 28, matches no range and leaves the list where it
            // was.
            if (day is >= 1 and <= 10) sr.VerticalPosition = 1f;
            else if (day is >= 11 and <= 20) sr.VerticalPosition = 0.5f;
            else if (day is >= 21 and <= Days) sr.VerticalPosition = 0f;
        }
        foreach (var row in bdgs) row.Display();
        // Run at once, so the take button is right from the moment the panel shows.
        Update();
    }

    protected override void Update()
    {
        if (takeButton != null) takeButton.Interactable = MenuController.mc is not { WarningShown: true };
    }

    public void BtnGetReward()
    {
        // The button is greyed only when Update next runs, so the press checks the floating
        // message itself.
        if (MenuController.mc is not { } mc || mc.WarningShown) return;
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        var at = Owner.GetComponent<UiElement>();
        int day = DataParam.currentday;
        var gifts = DataController.dailygifts;
        // The range tests come first, so gifts[day - 1] is read only where that index exists. The
        // gift must be untaken and also released by cantakedailygift; otherwise the press ends in
        // a message and pays nothing.
        if (day < 1 || day > Days || day > gifts.Count || gifts[day - 1].done != 0 || DataParam.cantakedailygift != 1)
        {
            mc.DisplayWarningText(at, DataParam.NOGIFT);
            return;
        }
        var gift = gifts[day - 1];
        MenuController.Pay(gift.namereward, gift.numberreward);
        gift.done = 1;
        // Only the taken row needs redrawing. The next day's row is already covered as a future
        // day, and stays covered as today because cantakedailygift drops to 0 below.
        if (day - 1 < bdgs.Count) bdgs[day - 1].ShowTaken();
        DataParam.currentday++;
        mc.DisplayResources();
        mc.DisplayWarningText(at, Purse.Paid(gift.numberreward, gift.namereward ?? ""));
        DataParam.cantakedailygift = 0;
        mc.warningDailygift?.SetActive(false);
        // Counted before the badge check, since this gift may be the one that completes an
        // achievement.
        Progress.Count(ProgressEvent.DailyGiftTaken);
        mc.CheckWarningArchivment();
        // The next gift's date goes last: storing it writes the whole profile, so the gift, its pay and the
        // date reach the disk in one write.
        DataController.SaveSoon(Engine.Settings);
        DateTimeUtils.GetInstance().PutDateTime(Engine.Clock.UtcNow().AddMinutes(WaitMinutes), DataParam.TIMEDAILY, Engine.Settings);
    }
}

/// <summary>The gift of one day: a taken mark and a lock cover over every day but a takeable today.</summary>
public sealed class BouderDailyGift : Behaviour
{
    public UiText? numbergetText;
    public SceneObject? doneObj;
    public SceneObject? lockObj;
    public UiImage? rewardisplayImg;
    public int index;

    /// <summary>
    /// Compares the row's 0-based index with the 1-based current day. With currentday 5, today is
    /// 4: rows 0 to 3 show as taken, row 4 loses its cover only while cantakedailygift is 1, and
    /// rows 5 and up stay covered.
    /// </summary>
    public void Display()
    {
        int today = DataParam.currentday - 1;
        if (index < today)
        {
            ShowTaken();
        }
        else if (index == today && index < DataController.dailygifts.Count && DataController.dailygifts[index].done == 0)
        {
            doneObj?.SetActive(false);
            lockObj?.SetActive(DataParam.cantakedailygift != 1);
        }
        else
        {
            doneObj?.SetActive(false);
            lockObj?.SetActive(true);
        }
    }

    public void ShowTaken()
    {
        doneObj?.SetActive(true);
        lockObj?.SetActive(true);
    }
}

/// <summary>The achievements: each pays its reward once its progress reaches its target.</summary>
public sealed class ArchivmentPanel : Behaviour
{
    /// <summary>Builds a row for one achievement (the scene's row template).</summary>
    public Func<SceneObject, int, BouderArchivment>? ba;
    public SceneObject? Grid;
    public UiScrollView? sr;
    public readonly List<BouderArchivment> rows = [];
    private bool built;

    public void InitArchivment()
    {
        if (built || Grid == null || ba == null) return;
        built = true;
        var archis = DataController.archis;
        var mc = MenuController.mc;
        for (int i = 0; i < archis.Count; i++)
        {
            var row = ba(Grid, i);
            // The row finds its record by this place in archis, so the order of that list must not
            // change once the rows exist.
            row.index = i;
            var a = archis[i];
            if (row.nameText != null) row.nameText.Text = a.name ?? "";
            if (row.desText != null) row.desText.Text = a.des ?? "";
            if (row.getText != null) row.getText.Text = a.numberget.ToString(CultureInfo.InvariantCulture);
            if (row.displayrewardImg != null && mc?.RewardPicture(a.namereward) is { } picture) row.displayrewardImg.Sprite = picture;
            rows.Add(row);
        }
    }

    protected override void OnEnable()
    {
        // Progress is redrawn here and after a claim, not in Update, so a count that moves while
        // the panel is open shows at the next opening.
        foreach (var row in rows) row.Display();
        Update();
    }

    /// <summary>Claim buttons wait, greyed, while the floating message shows: a press then would go unseen.</summary>
    protected override void Update()
    {
        bool free = MenuController.mc is not { WarningShown: true };
        foreach (var row in rows)
            if (row.claimButton is { } b) b.Interactable = free;
    }
}

/// <summary>One achievement: its progress, and the claim button once the target is reached.</summary>
public sealed class BouderArchivment : Behaviour
{
    public UiText? nameText, desText, getText;
    public int index;
    public SceneObject? btnGet;
    public UiButton? claimButton;
    public SceneObject? doneObj;
    public UiImage? displayrewardImg;

    /// <summary>"progress / target" under the description.</summary>
    public UiText? progressText;
    public UiImage? progressFill;

    /// <summary>
    /// Null for an index outside the list; Display and BtnGet then leave the row and the purse
    /// alone.
    /// </summary>
    private Archivment? Record => index >= 0 && index < DataController.archis.Count ? DataController.archis[index] : null;

    public void Display()
    {
        if (Record is not { } a) return;
        // Progress can run past the target: 130 of 100 is shown as "100 / 100" with a full bar.
        int shown = Math.Min(a.numbercurrent, a.total);
        if (progressText != null) progressText.Text = string.Create(CultureInfo.InvariantCulture, $"{shown} / {a.total}");
        // A target of 0 gives a full bar instead of a division by zero.
        if (progressFill != null) progressFill.FillAmount = a.total > 0 ? shown / (float)a.total : 1f;
        if (a.done == 1)
        {
            btnGet?.SetActive(false);
            displayrewardImg?.Owner.SetActive(false);
            getText?.Owner.SetActive(false);
            doneObj?.SetActive(true);
            return;
        }
        btnGet?.SetActive(a.Reached());
        displayrewardImg?.Owner.SetActive(true);
        getText?.Owner.SetActive(true);
        doneObj?.SetActive(false);
    }

    public void BtnGet()
    {
        if (MenuController.mc is not { } mc || mc.WarningShown) return;
        // Asks the record, not the button's look, so a claimed or unfinished achievement pays
        // nothing.
        if (Record is not { done: 0 } a || !a.Reached()) return;
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        MenuController.Pay(a.namereward, a.numberget);
        // Set before Display, which reads it to swap the claim button and reward for the claimed
        // mark. It also makes a repeated press stop at the check above.
        a.done = 1;
        Display();
        mc.DisplayWarningText(Owner.GetComponent<UiElement>(), Purse.Paid(a.numberget, a.namereward ?? ""));
        mc.DisplayResources();
        mc.CheckWarningArchivment();
        DataController.SaveSoon(Engine.Settings);
    }
}
