using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Frontend;

/// <summary>
/// An overlay of one or more pages that explains a feature. Showing its object pauses the game and pops
/// the panel open; the pages then step on taps (or the space key), each at least one real second after it
/// appeared, and the last one closes the overlay and resumes the game.
/// <para>
/// The set-up runs every time the object is shown, so an overlay shown a second time in one scene starts
/// again from its first page instead of sitting invisible at its closed state.
/// </para>
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string continueText = "Tap to continue";
    const float popDuration = 0.3f;
    const float pageMinSeconds = 1f;

    /// <summary>The prompt, shown once a page has been up for a second.</summary>
    public Text? continueLabel;
    /// <summary>The panel; its children are the pages, in order.</summary>
    public RectTransform? circle;
    public AudioSource? showSound;
    public AudioSource? nextSound;
    /// <summary>One entry per page, possibly empty: an object shown together with that page.</summary>
    public GameObject?[] activateNodes = Array.Empty<GameObject?>();

    /// <summary>The pages, collected when the overlay is shown.</summary>
    [NonSerializedState] public List<GameObject> tutorials = new(8);
    [NonSerializedState] public int currentNum;
    /// <summary>The frame the overlay appears in is ignored, so the tap that opened it cannot count.</summary>
    [NonSerializedState] public bool firstframe = true;
    /// <summary>Real seconds until the prompt is shown.</summary>
    [NonSerializedState] public float timeSinceNew = pageMinSeconds;

    /// <summary>True from the last page's dismissal until the object hides.</summary>
    [NonSerializedState] public bool isClosing;

    float panelScale = -1f;

    // The pop open and the close run on kept bodies made with the overlay: showing it in play makes no routine.
    readonly Actions.Tween popping = new();
    readonly Closing closing = new();

    public Tutorial()
    {
        popping.Prepare(this);
        closing.Prepare(this);
    }

    /// <summary>The panel shrinks away, then the overlay hides.</summary>
    sealed class Closing : RoutineBody
    {
        readonly Actions.Tween shrink = new();

        public Closing() => Owns(shrink);

        public override bool MoveNext()
        {
            var tutorial = (Tutorial)Routine!.Owner;
            if (Step == 0) return Yield(shrink.scaleTo(tutorial.circle!, 0f, popDuration), 1);
            tutorial.GameObject.SetActive(false);
            return false;
        }
    }

    public override void Awake()
    {
        // While the pages are up they own the keys: Space, Enter and pad A turn the pages instead of pressing
        // a button of the screen behind (the overlay has no buttons of its own).
        if (GameObject.GetComponent<FocusScope>() == null) GameObject.AddComponent<FocusScope>();
    }

    public override void OnEnable()
    {
        if (continueLabel.Exists())
        {
            continueLabel!.Value = continueText;
            continueLabel.GameObject.SetActive(false);
        }

        tutorials.Clear();
        if (circle.Exists())
        {
            foreach (var page in circle!.Children) tutorials.Add(page.GameObject);
        }
        for (int i = 0; i < tutorials.Count; i++) tutorials[i].SetActive(i == 0);
        foreach (var node in activateNodes)
        {
            if (node.Exists()) node!.SetActive(false);
        }
        showEntry(0, true);

        currentNum = 0;
        firstframe = true;
        timeSinceNew = pageMinSeconds;
        isClosing = false;

        if (circle.Exists())
        {
            // The panel's own scale is noted once: after a close it sits at 0.
            if (panelScale < 0f) panelScale = circle!.LocalScale.X;
            closing.Stop();
            circle!.LocalScale = new Vector3(0f, 0f, 0f);
            popping.scaleTo(circle, panelScale, popDuration).Restart(this);
        }
        if (showSound.Exists()) showSound!.Play();

        Time.TimeScale = 0f;
    }

    public override void Update()
    {
        if (firstframe)
        {
            firstframe = false;
            return;
        }

        timeSinceNew -= Time.UnscaledDeltaTime;
        bool promptShown = continueLabel.Exists() ? continueLabel!.GameObject.ActiveSelf : timeSinceNew <= 0f;
        if (timeSinceNew <= 0f && continueLabel.Exists() && !promptShown)
        {
            continueLabel!.GameObject.SetActive(true);
            promptShown = true;
        }
        if (!promptShown || isClosing) return;
        bool key = Input.GetKeyDown(Keys.Space) || Input.GetKeyDown(Keys.Enter) || Input.GetButtonDown(GamepadButtons.A);
        if (!key && Input.TouchCount == 0) return;

        nextPage();
    }

    void nextPage()
    {
        if (currentNum >= 0 && currentNum < tutorials.Count) tutorials[currentNum].SetActive(false);

        bool wasLast = currentNum >= tutorials.Count - 1;
        if (wasLast)
        {
            // Nothing of the overlay stays on the real controls once it has gone.
            showEntry(currentNum, false);
            close();
        }
        else
        {
            showEntry(currentNum, false);
            currentNum++;
            tutorials[currentNum].SetActive(true);
            showEntry(currentNum, true);
        }

        timeSinceNew = pageMinSeconds;
        if (continueLabel.Exists()) continueLabel!.GameObject.SetActive(false);
        if (nextSound.Exists()) nextSound!.Play();
    }

    void close()
    {
        isClosing = true;
        popping.Stop();
        if (circle.Exists()) closing.Restart(this);
        else GameObject.SetActive(false);
        Time.TimeScale = 1f;
    }

    void showEntry(int page, bool show)
    {
        if (page < 0 || page >= activateNodes.Length) return;
        var node = activateNodes[page];
        if (node.Exists()) node!.SetActive(show);
    }
}
