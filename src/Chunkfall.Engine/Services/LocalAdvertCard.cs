using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Services;

/// <summary>
/// The local advert player's full-screen card, made of UI widgets on a canvas above every other: a dark
/// backdrop that takes every tap (nothing under it can be pressed while the card is up), a title, the seconds
/// left in large numbers and a skip button. The card lives in the persistent scene, so a scene load under it
/// does not take it away, and it is destroyed when closed.
/// Attach with <c>LocalAdvertCard.Attach(runtime, player)</c> (the UI system must be installed to see it).
/// </summary>
public sealed class LocalAdvertCard : IAdvertCard
{
    public const int CanvasSortingOrder = 32000;
    public static readonly Vector2 ReferenceResolution = new(1280, 720);
    public static readonly ColorF BackdropColor = new(0.06f, 0.07f, 0.16f, 0.97f);
    public static readonly ColorF ButtonColor = new(1f, 0.78f, 0.2f);

    private readonly Runtime _runtime;
    private readonly LocalAdvertPlayer _player;
    private GameObject? _root;
    private Text? _seconds;
    private int _shown = -1;

    private LocalAdvertCard(Runtime runtime, LocalAdvertPlayer player)
    {
        _runtime = runtime;
        _player = player;
    }

    public static LocalAdvertCard Attach(Runtime runtime, LocalAdvertPlayer player)
    {
        var card = new LocalAdvertCard(runtime, player);
        player.Card = card;
        return card;
    }

    public bool IsOpen => _root.Exists();
    public Canvas? Canvas { get; private set; }
    public Button? SkipButton { get; private set; }
    /// <summary>The countdown as shown ("5", "4"…).</summary>
    public string SecondsText => _seconds?.Value ?? "";

    public void Open(string placement, float seconds)
    {
        Close();
        _runtime.MakeCurrent();
        var canvas = UiObjects.CreateCanvas("Advert", ReferenceResolution, 0.5f, CanvasSortingOrder);
        _root = canvas.GameObject;
        _runtime.DontDestroyOnLoad(_root);
        Canvas = canvas;
        var root = canvas.Transform;

        var backdrop = UiObjects.Create("Backdrop", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        backdrop.GameObject.AddComponent<Image>().Color = BackdropColor;

        Label(root, "Title", new Vector2(0, 170), new Vector2(900, 80), 54, "Advert");
        Label(root, "Placement", new Vector2(0, 105), new Vector2(900, 50), 28, placement).Color = new ColorF(0.7f, 0.75f, 0.9f);
        _seconds = Label(root, "Seconds", new Vector2(0, -10), new Vector2(400, 180), 150, "");

        var skip = UiObjects.Create("Skip", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -190), new Vector2(260, 84));
        skip.GameObject.AddComponent<Image>().Color = ButtonColor;
        SkipButton = skip.GameObject.AddComponent<Button>();
        SkipButton.OnClick.AddListener(_ => _player.Skip());
        var skipLabel = Label(skip, "Label", Vector2.Zero, new Vector2(240, 70), 40, "Skip");
        skipLabel.Color = new ColorF(0.15f, 0.1f, 0.05f);
        skipLabel.Outline = false;

        // The keys and the pad reach the card too: Enter skips, and so does Esc or pad B.
        var scope = _root.AddComponent<FocusScope>();
        scope.first = SkipButton;
        scope.Back.AddListener(_ => _player.Skip());

        _shown = -1;
        SetRemaining(seconds);
    }

    public void SetRemaining(float seconds)
    {
        int whole = (int)MathF.Ceiling(MathF.Max(0f, seconds));
        if (whole == _shown || _seconds == null) return;   // the label changes once a second, not every frame
        _shown = whole;
        _seconds.Value = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Close()
    {
        if (_root.Exists()) GameObject.Destroy(_root!);
        _root = null;
        _seconds = null;
        Canvas = null;
        SkipButton = null;
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, string value)
    {
        var rt = UiObjects.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Value = value;
        t.Color = ColorF.White;
        t.Outline = true;
        t.OutlineColor = new ColorF(0, 0, 0, 0.6f);
        return t;
    }
}
