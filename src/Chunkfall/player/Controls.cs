using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

/// <summary>
/// The controls settings screen: joystick or arrow buttons, a dynamic or static joystick, and the size of the
/// arrows. The HUD reads the choices when a level starts.
/// <para>
/// Both int keys hold the negation of their names ("isJoystick" = 1 means the arrows, "isDynamicJoystick" = 1
/// means a static joystick); stored settings rely on that, so it stays.
/// </para>
/// </summary>
public class Controls : Behaviour
{
    public const string isJoystickKey = "isJoystick";
    public const string isDynamicJoystickKey = "isDynamicJoystick";
    public const string arrowsSizeMultiKey = "arrowsSizeMulti";

    /// <summary>The arrow sets' scale at size 0 and at size 1.</summary>
    public const float minArrowsScale = 1.6f, maxArrowsScale = 2.5f;

    public GameObject? joystickGrayed;
    public GameObject? joystickToggle;
    public GameObject? joystickDynamicToggle;
    public GameObject? joystickStaticToggle;
    public GameObject? arrowsButton;
    public GameObject? arrowsGrayed;
    public GameObject? arrowsToggle;
    public Slider? arrowsSlider;
    /// <summary>Optional preview of the character's arrow set.</summary>
    public Transform? arrowsParentPlayer;
    /// <summary>Optional preview of the ship's arrow set.</summary>
    public Transform? arrowsParentShip;

    /// <summary>The scale of the arrow sets for a size setting of 0–1.</summary>
    public static float arrowsScale(float multi) => MathEx.Lerp(minArrowsScale, maxArrowsScale, multi);

    public override void OnEnable()
    {
        int a = Prefs.GetInt(isJoystickKey);
        setActiveJoystick(a == 0);
        setActiveArrows(a != 0);
        setStaticDynamicJoystick(Prefs.GetInt(isDynamicJoystickKey) == 0);
        float multi = Prefs.GetFloat(arrowsSizeMultiKey);
        // Showing the stored size must not write it back: the slider is set without its callback.
        if (arrowsSlider.Exists()) arrowsSlider!.SetValueWithoutNotify(multi);
        scalePreviews(multi);
    }

    public void setActiveJoystick(bool enabled)
    {
        show(joystickToggle, enabled);
        show(joystickGrayed, !enabled);
        Prefs.SetInt(isJoystickKey, enabled ? 0 : 1);
    }

    /// <summary>Shows the arrows' state only: choosing them is stored by <see cref="setActiveJoystick"/>(false).</summary>
    public void setActiveArrows(bool enabled)
    {
        show(arrowsToggle, enabled);
        show(arrowsGrayed, !enabled);
        show(arrowsButton, !enabled);
    }

    public void setStaticDynamicJoystick(bool dynamic)
    {
        show(joystickDynamicToggle, dynamic);
        show(joystickStaticToggle, !dynamic);
        Prefs.SetInt(isDynamicJoystickKey, dynamic ? 0 : 1);
    }

    /// <summary>The slider's callback.</summary>
    public void setArrowsSize(float multi)
    {
        Prefs.SetFloat(arrowsSizeMultiKey, multi);
        scalePreviews(multi);
    }

    private void scalePreviews(float multi)
    {
        float s = arrowsScale(multi);
        foreach (var preview in new[] { arrowsParentPlayer, arrowsParentShip })
            if (preview.Exists()) preview!.LocalScale = new Vector3(s, s, preview.LocalScale.Z);
    }

    private static void show(GameObject? o, bool visible)
    {
        if (o.Exists()) o!.SetActive(visible);
    }
}
