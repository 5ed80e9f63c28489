using System.Collections;
using System.Globalization;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Progress;

// Once per map visit: a between-level advert, a free-reward offer or a tip; and the payout of free coins
// and gems after a watched rewarded video.
public partial class LevelMap
{
    /// <summary>Map visits since the last between-level advert.</summary>
    public static int numberForAd;
    /// <summary>Map visits since the last free-reward offer.</summary>
    public static int numberForFreeCoinsOrGems;
    /// <summary>How many tips have been shown (−1 once the ship levels are reached: three more follow).</summary>
    public static int tipIndex;

    /// <summary>The local clock the free rewards are timed by (replaceable for tests).</summary>
    public static Func<DateTime> clock = () => DateTime.Now;

    /// <summary>Time between two free rewards of one kind.</summary>
    public static readonly TimeSpan freeRewardInterval = TimeSpan.FromHours(4);

    public bool openFreeCoinsOrAddOrTip = true;
    public GameObject? freeCoinsMenu;
    public GameObject? freeGemsMenu;
    public Text? freeCoinsText;
    public Text? freeGemsText;
    public Transform? tipsParent;
    public AudioSource? collectCurrencySound;

    private bool payingOut;

    private void updateOncePerVisit()
    {
        if (!openFreeCoinsOrAddOrTip || !inputActive || unlockedLevels < 2) return;
        openFreeCoinsOrAddOrTip = false;
        numberForAd++;
        numberForFreeCoinsOrGems++;

        if (unlockedLevels >= 8 && numberForAd >= 4)
        {
            numberForAd = 0;
            if (AdManager.instance.Exists())
                AdManager.instance!.StartRoutine(AdManager.instance.waitAndShowSkippingVideo(1f));
            return;
        }
        if (numberForFreeCoinsOrGems >= 2)
        {
            var now = clock();
            var data = record;
            if (isRewardDue(data.freeCoinsTime, now))
            {
                showFreeCoinsMenu(true);
                numberForFreeCoinsOrGems = 0;
            }
            else if (isRewardDue(data.freeGemTime, now))
            {
                showFreeGemsMenu(true);
                numberForFreeCoinsOrGems = 0;
            }
            return;
        }
        if (tipIndex <= 1 && unlockedLevels <= 16)
        {
            int k = unlockedLevels <= 12 ? (tipIndex != 0 ? 1 : 0) : (tipIndex == 0 ? 2 : 0);
            StartRoutine(waitAndShowTip(1f, k));
            tipIndex++;
        }
    }

    /// <summary>
    /// A free reward whose stored due time is <paramref name="storedTime"/> may be offered at
    /// <paramref name="now"/>. Empty or unreadable counts as due, and so does a time more than one interval
    /// ahead: the clock was set back, and the player must not be locked out for ever.
    /// </summary>
    public static bool isRewardDue(string? storedTime, DateTime now)
    {
        if (string.IsNullOrWhiteSpace(storedTime)) return true;
        if (!tryReadRewardTime(storedTime, out var due)) return true;
        if (due > now + freeRewardInterval) return true;
        return now > due;
    }

    /// <summary>The stored text of a due time: local date and time, round-trip form.</summary>
    public static string rewardTimeText(DateTime time)
        => DateTime.SpecifyKind(time, DateTimeKind.Local).ToString("o", CultureInfo.InvariantCulture);

    public static bool tryReadRewardTime(string text, out DateTime time)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time))
        {
            if (time.Kind == DateTimeKind.Utc) time = time.ToLocalTime();
            return true;
        }
        return false;
    }

    /// <summary>Free coins offered by the number of open levels.</summary>
    public static int freeCoinsAmount(int unlocked) => unlocked <= 8 ? 100 : unlocked <= 17 ? 200 : 400;

    /// <summary>Free gems offered by the number of open levels.</summary>
    public static int freeGemsAmount(int unlocked) => unlocked <= 16 ? 1 : 2;

    /// <summary>Waits, then shows tip window <paramref name="index"/>.</summary>
    public IEnumerator waitAndShowTip(float wait, int index)
    {
        yield return Wait.Seconds(wait);
        yield return waitForFreeMap();
        if (!tipsParent.Exists() || index < 0 || index >= tipsParent!.ChildCount) yield break;
        var tip = tipsParent.GetChild(index).GameObject;
        tip.SetActive(true);
        play(showPlayMenuSound);
        tip.GetComponent<OpenCloseWindow>()?.scaleUp();
    }

    public void showFreeCoinsMenu(bool enable) => StartRoutine(freeCoinsMenuCor(true, enable));

    public void showFreeGemsMenu(bool enable) => StartRoutine(freeCoinsMenuCor(false, enable));

    /// <summary>Opens or closes the free-coins (true) or free-gems offer.</summary>
    public IEnumerator freeCoinsMenuCor(bool isCoins, bool enable)
    {
        var menu = isCoins ? freeCoinsMenu : freeGemsMenu;
        if (!menu.Exists()) yield break;
        var window = menu!.Transform.ChildCount > 0 ? menu.Transform.GetChild(0).GameObject.GetComponent<OpenCloseWindow>() : null;
        if (enable)
        {
            yield return Wait.Seconds(0.6f);
            yield return waitForFreeMap();
            menu.SetActive(true);
            window?.GameObject.SetActive(false);
            var label = isCoins ? freeCoinsText : freeGemsText;
            if (label.Exists())
                label!.Value = (isCoins ? freeCoinsAmount(unlockedLevels) : freeGemsAmount(unlockedLevels)).ToString();
            yield return Wait.Seconds(0.2f);
            play(showPlayMenuSound);
            window?.scaleUp();
        }
        else
        {
            window?.scaleZero();
            yield return Wait.Seconds(0.3f);
            menu.SetActive(false);
        }
    }

    /// <summary>The offer's button: a rewarded video pays the offer once it has been watched to the end.</summary>
    public void freeCoinsOrGemsAdd(bool coins)
    {
        if (payingOut || !inputActive || !AdManager.instance.Exists()) return;
        AdManager.instance!.showRewardedAdd(coins ? giveFreeCoins : giveFreeGems);
    }

    public void giveFreeCoins(ShowResult result) => giveFree(true, result);

    public void giveFreeGems(ShowResult result) => giveFree(false, result);

    private void giveFree(bool isCoins, ShowResult result)
    {
        // A result arriving after the map was left, or a second one for the same offer, pays nothing.
        if (result != ShowResult.Finished || !this.Exists() || payingOut) return;
        payingOut = true;
        setInput(false);
        StartRoutine(coinsOrGemsSeq(isCoins));
        string next = rewardTimeText(clock() + freeRewardInterval);
        if (isCoins) record.freeCoinsTime = next;
        else record.freeGemTime = next;
        if (AdManager.instance.Exists()) AdManager.instance!.playRewardSound();
    }

    /// <summary>Launches the offer's currency icons one after another towards the balance counter.</summary>
    public IEnumerator coinsOrGemsSeq(bool isCoins)
    {
        var label = isCoins ? freeCoinsText : freeGemsText;
        int amount = isCoins ? freeCoinsAmount(unlockedLevels) : freeGemsAmount(unlockedLevels);
        if (label.Exists() && int.TryParse(label!.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown > 0)
            amount = shown;
        int value = isCoins ? 20 : 1;
        int count = amount / value;
        var icon = label.Exists() && label!.Transform.Parent is { } p && p.ChildCount > 1 ? p.GetChild(1) : null;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) yield return Wait.Seconds(isCoins ? 0.05f : 0.2f);
            if (icon.Exists())
            {
                var copy = GameObject.Instantiate(icon!.GameObject, icon.Position, icon.Rotation, Transform);
                var parentScale = Transform.LossyScale;
                var iconScale = icon.LossyScale;
                copy.Transform.LocalScale = new Vector3(
                    parentScale.X != 0f ? iconScale.X / parentScale.X : iconScale.X,
                    parentScale.Y != 0f ? iconScale.Y / parentScale.Y : iconScale.Y, 1f);
                StartRoutine(coinOrGemAnim(isCoins, copy.Transform, value));
            }
            else
            {
                // No icon to fly: the reward is still paid.
                if (isCoins) changeCoinsCount(value); else changeGemsCount(value);
            }
        }
        payingOut = false;
        setInput(true);
        StartRoutine(freeCoinsMenuCor(isCoins, false));
    }

    /// <summary>One icon flies to its balance counter, adds its value there and disappears.</summary>
    public IEnumerator coinOrGemAnim(bool isCoins, Transform currencyNode, int value)
    {
        var counter = isCoins ? coinsCountText : gemsCountText;
        if (counter.Exists()) yield return Actions.moveTo(currencyNode, counter!.Transform.Position2, 0.4f, Actions.TimingMode.Linear);
        if (isCoins) changeCoinsCount(value); else changeGemsCount(value);
        play(collectCurrencySound);
        GameObject.Destroy(currencyNode.GameObject);
    }
}
