using System.Globalization;

namespace Castrovar.Game;

// Two purchases through the hub: the next locked slot of a deck, and a spin of the roulette (free once a day from
// level 7 on, else for gold); and the draw of the roulette's result when the wheel stops.
public partial class Menu_Manager
{
    public const int RouletteSpinPrice = 100;
    public const int FreeSpinFirstLevel = 7;
    public const string LastFreeSpinKey = "LastRouletteReward", SpinCountKey = "StartRouletteCount";

    private static int GoldBalance => Wallet.Balance(Currency.Gold);

    private static int SlotCount => SaveManager.GetInt("SlotsMax", 0);

    /// <summary>A deck slot key reads "Blocked" when missing.</summary>
    private static bool SlotBlocked(string slotCode, int i) => SaveManager.GetString(slotCode + i.ToString(CultureInfo.InvariantCulture), "Blocked") == "Blocked";

    /// <summary>Shows the buy-slot confirmation for the deck <paramref name="SlotCode"/> with the price it shows.</summary>
    public void OpenBuySlot(string SlotCode, int SlotCost)
    {
        if (PanelOrLog(buySlotPanel, nameof(buySlotPanel)) is not { } panel) return;
        var confirm = panel.GetComponentInChildren<BuySlot>(true);
        if (confirm is not null)
        {
            confirm.SlotCode = SlotCode;
            confirm.SlotCost = SlotCost;
            confirm.ShowCost();
        }
        panel.SetActive(true);
        Opened(panel, () => ClosePlain(panel, HeadsUp.None));
    }

    /// <summary>The price of the deck's next slot, or −1 when "SlotValues" has no readable price for it.</summary>
    public int SetSlotValue(string SlotCode) => TrySlotPrice(SlotCode, out int price) ? price : -1;

    /// <summary>
    /// The price of the next slot: entry k of "SlotValues", k being how many slots from slot 1 on, without a gap,
    /// are no longer locked. False when the list has no entry k or it is not a whole number.
    /// </summary>
    public static bool TrySlotPrice(string slotCode, out int price)
    {
        int k = 0;
        for (int i = 1; i <= SlotCount && !SlotBlocked(slotCode, i); i++) k++;
        var entries = SaveManager.GetString("SlotValues", "").Split(',');
        price = 0;
        return k < entries.Length && int.TryParse(entries[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out price);
    }

    /// <summary>
    /// Confirms a slot purchase: with a price, enough gold and a locked slot left, pays and unlocks the deck's first
    /// locked slot; then the slot buttons refresh and the panel closes. Without a price nothing changes.
    /// </summary>
    public void BuySlot(GameObject? panel, string SlotCode)
    {
        if (!TrySlotPrice(SlotCode, out int price)) return;
        int locked = FirstBlockedSlot(SlotCode);
        if (locked > 0 && GoldBalance >= price)
        {
            Wallet.AddTo(Wallet.GoldSpent, price);
            SaveManager.SetString(SlotCode + locked.ToString(CultureInfo.InvariantCulture), "Unblocked");
        }
        foreach (var slot in FindObjectsOfType<Slot_Button>()) slot.changeUnit();
        if (panel) ClosePlain(panel, HeadsUp.None);
    }

    private static int FirstBlockedSlot(string slotCode)
    {
        for (int i = 1; i <= SlotCount; i++) if (SlotBlocked(slotCode, i)) return i;
        return 0;
    }

    /// <summary>
    /// The roulette's spin buttons. Nothing starts while the wheel turns or its prize is still on show, so a spend
    /// always pays exactly one prize. A free spin starts only when one is due; a paid spin costs 100 gold, and
    /// without the gold the roulette closes for the not-enough-gold panel. Every request is counted.
    /// </summary>
    public void StartRulette(bool free)
    {
        Click();
        var wheel = rulettePanel ? rulettePanel!.GetComponentInChildren<Roulette>(true) : null;
        if (wheel is null || !wheel.Busy) BeginSpin(free, wheel);
        SaveManager.SetInt(SpinCountKey, SaveManager.GetInt(SpinCountKey, 0) + 1);
    }

    private void BeginSpin(bool free, Roulette? wheel)
    {
        if (free)
        {
            var nowUtc = GameClock.Now.ToUniversalTime();
            if (FreeSpinDue(nowUtc))
            {
                SoundTower._instance?.RouletteSound();
                wheel?.Spin();
                WriteLastFreeSpin(nowUtc);
                foreach (var offer in FindObjectsOfType<RouletteButton>()) offer.CheckFreeSpin();
            }
        }
        else if (GoldBalance >= RouletteSpinPrice)
        {
            SoundTower._instance?.RouletteSound();
            Wallet.AddTo(Wallet.GoldSpent, RouletteSpinPrice);
            wheel?.Spin();
        }
        else
        {
            CloseRulette();
            OpenNoGems();
        }
    }

    /// <summary>
    /// A free spin is due from level 7 on once a day has passed since the last one; an empty or unreadable
    /// "LastRouletteReward" counts as a spin a day ago. A last spin later than now (the clock was set back) is
    /// stored again as now, so the wait is a day from now rather than until the clock catches up.
    /// </summary>
    public static bool FreeSpinDue(DateTime nowUtc)
    {
        if (SaveManager.GetInt("InfiniteLevel", 0) < FreeSpinFirstLevel) return false;
        var last = LastFreeSpin();
        if (last is null) return true;
        if (last.Value > nowUtc)
        {
            WriteLastFreeSpin(nowUtc);
            return false;
        }
        return nowUtc - last.Value >= TimeSpan.FromDays(1);
    }

    /// <summary>Stores a free spin's instant (universal time) as the packed date-time value in decimal.</summary>
    public static void WriteLastFreeSpin(DateTime utc) =>
        SaveManager.SetString(LastFreeSpinKey, DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture));

    private static DateTime? LastFreeSpin()
    {
        var text = SaveManager.GetString(LastFreeSpinKey, "");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed)) return null;
        try
        {
            return DateTime.FromBinary(packed).ToUniversalTime();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The wheel has stopped: draws the reward 0 to 5, grants it and shows the reward panel.</summary>
    public void GiveReward()
    {
        int r = RouletteReward(Random.Range(0f, 5f));
        var wheel = rulettePanel ? rulettePanel!.GetComponentInChildren<Roulette>(true) : null;
        var panel = wheel?.panelReward;
        var shown = panel ? panel!.GetComponent<RouletteRewardPanel>() : null;
        if (shown is not null) shown.type = r;
        IAPManager.GetReward(r);
        SetShown(panel, true);
    }

    /// <summary>
    /// The reward of a draw x in [0, 5]: x rounded to the nearest whole number, halves to the even one, so 0 and 5
    /// come half as often as 1 to 4.
    /// </summary>
    public static int RouletteReward(double x) => (int)Math.Round(x, MidpointRounding.ToEven);
}
