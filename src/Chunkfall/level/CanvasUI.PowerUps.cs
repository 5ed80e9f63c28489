using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

// The shield and rewind buttons: recharge, activation, the active period and the icons of active power-ups.
public partial class CanvasUI
{
    /// <summary>What runs on one power-up button. The recharge and the activation never run together.</summary>
    private sealed class PowerUpSlot
    {
        public Routine? recharge;
        public bool baseScaleKnown;
        public Vector3 baseScale;
    }

    private readonly PowerUpSlot shieldSlot = new(), rewindSlot = new();
    /// <summary>Which power-up each shown icon stands for (true = shield).</summary>
    private readonly Dictionary<Image, bool> iconIsShield = new();

    private PowerUpSlot slotOf(bool shield) => shield ? shieldSlot : rewindSlot;
    private Button? buttonOf(bool shield) => shield ? shieldButton : rewindButton;

    /// <summary>Recharge seconds of a power-up at its upgrade stage (the last stage for anything higher).</summary>
    public int rechargeTime(bool shield)
    {
        var times = shield ? shieldRechargeTimes : rewindRechargeTimes;
        int stage = shield ? shieldStage : rewindStage;
        if (times.Length == 0) return 0;
        return times[Math.Clamp(stage, 0, times.Length - 1)];
    }

    /// <summary>Shows the buttons of owned power-ups (or hides both); shown ones start recharging.</summary>
    public void enableDisablePowerUpButtons(bool enable)
    {
        setUpButton(true, enable && shieldStage >= 0);
        setUpButton(false, enable && rewindStage >= 0);
    }

    private void setUpButton(bool shield, bool show)
    {
        var button = buttonOf(shield);
        if (!button.Exists()) return;
        button!.GameObject.SetActive(show);
        // An active power-up keeps its period; it recharges when it ends.
        if (show && powerUpRoutine(shield) is not { IsDone: false }) rechargePowerUps(shield);
    }

    private Routine? powerUpRoutine(bool shield) => shield ? shieldPowerUpCor : rewindPowerUpCor;

    private void setPowerUpRoutine(bool shield, Routine? r)
    {
        if (shield) shieldPowerUpCor = r; else rewindPowerUpCor = r;
    }

    /// <summary>Starts the recharge of one button, replacing a recharge already running.</summary>
    private void rechargePowerUps(bool shield)
    {
        var slot = slotOf(shield);
        StopRoutine(slot.recharge);
        slot.recharge = StartRoutine(recharge(shield));
    }

    private IEnumerator recharge(bool shield)
    {
        var button = buttonOf(shield);
        if (!button.Exists()) yield break;
        button!.Interactable = false;
        var (shade, bar) = shadeOf(button);
        if (shade != null)
        {
            shade.AnchoredPosition = Vector2.Zero;
            shade.GameObject.SetActive(true);
            if (bar != null)
            {
                bar.AnchoredPosition = Vector2.Zero;
                yield return inline(Actions.moveToAnchored(bar, new Vector2(0f, shade.Height), rechargeTime(shield), Actions.TimingMode.Linear));
            }
            else yield return Wait.Seconds(rechargeTime(shield));
            shade.GameObject.SetActive(false);
        }
        else yield return Wait.Seconds(rechargeTime(shield));
        if (!button.Exists()) yield break;
        button.Interactable = true;
        StartRoutine(pulse(button, slotOf(shield), 1.25f, 0.2f, 0.4f, 1));
    }

    /// <summary>The button's shade (the child named "Shade", else its first child) and the shade's first child, the bar.</summary>
    private static (RectTransform? shade, RectTransform? bar) shadeOf(Button button)
    {
        var t = button.Transform;
        Transform? shade = null;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.Name == "Shade") { shade = t.GetChild(i); break; }
        if (shade == null && t.ChildCount > 0) shade = t.GetChild(0);
        var rs = shade as RectTransform;
        var bar = rs != null && rs.ChildCount > 0 ? rs.GetChild(0) as RectTransform : null;
        return (rs, bar);
    }

    /// <summary>Grows the button to <paramref name="factor"/> × its own scale and back, <paramref name="times"/> times.</summary>
    private IEnumerator pulse(Button button, PowerUpSlot slot, float factor, float up, float down, int times)
    {
        var rt = button.RectTransform;
        if (!slot.baseScaleKnown) { slot.baseScaleKnown = true; slot.baseScale = rt.LocalScale; }
        float s = slot.baseScale.X;
        for (int i = 0; i < times; i++)
        {
            yield return Actions.scaleTo(rt, s * factor, up);
            yield return Actions.scaleTo(rt, s, down);
        }
    }

    /// <summary>Runs a tween inside the calling routine, so stopping the caller stops the tween too.</summary>
    private static IEnumerator inline(IEnumerator tween)
    {
        while (tween.MoveNext()) yield return tween.Current;
    }

    public void activateShield() => activate(true);
    public void activateRewind() => activate(false);

    private void activate(bool shield)
    {
        if (!canActivatePowerUp) return;
        if (!player.Exists() || playerAirborne) return;
        var slot = slotOf(shield);
        // The button is tapped once it has recharged; the recharge is over by then.
        StopRoutine(slot.recharge);
        slot.recharge = null;
        setPowerUpRoutine(shield, StartRoutine(powerUp(shield)));
    }

    private IEnumerator powerUp(bool shield)
    {
        var button = buttonOf(shield);
        canActivatePowerUp = false;
        if (button.Exists())
        {
            button!.Interactable = false;
            StartRoutine(pulse(button, slotOf(shield), 1.2f, 0.2f, 0.2f, 4));
        }
        powerUpSound?.PlayDelayed(0.1f);

        var own = startPlayerPowerUp(true, shield);
        if (own != null && !own.IsDone) yield return own;
        canActivatePowerUp = true;

        addPowerUpIcon(shield);

        if (button.Exists())
        {
            var (shade, bar) = shadeOf(button!);
            if (shade != null)
            {
                shade.AnchoredPosition = new Vector2(0f, shade.Height);
                shade.GameObject.SetActive(true);
                if (bar != null) bar.AnchoredPosition = Vector2.Zero;
                yield return inline(Actions.moveToAnchored(shade, Vector2.Zero, shield ? shieldActive : rewindActive, Actions.TimingMode.Linear));
            }
            else yield return Wait.Seconds(shield ? shieldActive : rewindActive);
        }
        else yield return Wait.Seconds(shield ? shieldActive : rewindActive);

        // This routine ends here: removePowerUp must not stop it before the end sound.
        setPowerUpRoutine(shield, null);
        removePowerUp(shield);
        powerUpEndSound?.Play();
    }

    /// <summary>The icon flies from above the player into the next free slot.</summary>
    private void addPowerUpIcon(bool shield)
    {
        if (!PowerUpParent.Exists()) return;
        int templateIndex = shield ? 0 : 1;
        if (templateIndex >= PowerUpParent!.ChildCount) return;
        var template = PowerUpParent.GetChild(templateIndex).GameObject;
        var o = GameObject.InstantiateInactive(template, PowerUpParent);
        var above = player.Exists() ? player!.Transform.Position2 + new Vector2(0f, 0.5f) : Vector2.Zero;
        var screen = cam.Exists() ? cam!.WorldToScreenPoint(above) : above;
        o.Transform.Position = new Vector3(screen, 0f);
        o.SetActive(true);
        var animator = o.GetComponent<Animator>();
        if (animator != null) animator.Speed = 0f;
        var icon = o.GetComponent<Image>();
        if (icon == null) return;
        powerUpIcons.Add(icon);
        iconIsShield[icon] = shield;
        moveIconToSlot(icon, powerUpIcons.Count - 1, 0f, 0.6f);
    }

    private void moveIconToSlot(Image icon, int slot, float wait, float duration)
    {
        if (!PowerUpParent.Exists() || slot >= PowerUpParent!.ChildCount) return;
        var target = PowerUpParent.GetChild(slot).LocalPosition;
        StartRoutine(moveIcon(icon, new Vector2(target.X, target.Y), wait, duration));
    }

    private IEnumerator moveIcon(Image icon, Vector2 target, float wait, float duration)
    {
        if (wait > 0f) yield return Wait.Seconds(wait);
        if (!icon.Exists()) yield break;
        yield return Actions.moveToLocal(icon.Transform, target, duration, Actions.TimingMode.Linear);
    }

    /// <summary>
    /// Ends a power-up: its icon vanishes, the player's power-up is switched off and the button recharges.
    /// Without an icon of that power-up (it is not active) nothing happens.
    /// </summary>
    public void removePowerUp(bool shield)
    {
        int index = -1;
        for (int i = powerUpIcons.Count - 1; i >= 0; i--)
            if (powerUpIcons[i].Exists() && iconIsShield.TryGetValue(powerUpIcons[i], out var s) && s == shield) { index = i; break; }
        if (index < 0) return;

        var icon = powerUpIcons[index];
        int shown = powerUpIcons.Count;
        var animator = icon.GameObject.GetComponent<Animator>();
        float life = 0f;
        if (animator != null)
        {
            animator.Speed = 1f;
            life = MathF.Max(0f, animator.CurrentState.Length - 0.03f);
        }
        GameObject.Destroy(icon.GameObject, life);
        powerUpIcons.RemoveAt(index);
        iconIsShield.Remove(icon);
        if (shown == 2 && index == 0 && powerUpIcons.Count == 1)
            moveIconToSlot(powerUpIcons[0], 0, 1f, 0.5f);

        startPlayerPowerUp(false, shield);
        StopRoutine(powerUpRoutine(shield));
        setPowerUpRoutine(shield, null);
        rechargePowerUps(shield);
    }
}
