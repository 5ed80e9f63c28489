/*
 * Writes a small level scene as JSON, loads it through the scene catalog and checks that the HUD
 * in it works. The references in the file are paths from the root object, and the loader has to
 * turn them into the object, transform or component type that the CanvasUI field asks for. The
 * test then calls the HUD's own set-up and hiding, which shows that the wired parts are really
 * used and not just filled in. A temporary content folder holds the scene and the settings.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Testing;

namespace Chunkfall.Tests.Level;

/// <summary>The HUD is level data: its wiring must load from a scene file.</summary>
public sealed class HudSceneFileTests : IDisposable
{
    readonly ContentFolder content = new();
    string root => content.Root;

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_hud_wired_in_a_scene_file_sets_up_its_level()
    {
        // Parts such as the rewind button, the arrows and the windows are left unwired, so the HUD
        // has to cope with those fields being null.
        File.WriteAllText(Path.Combine(root, "scenes", "level3.json"), """
        { "name": "Level3", "buildIndex": 4,
          "objects": [
            { "name": "HUD", "tag": "Canvas", "layer": 5, "rect": {},
              "components": [
                { "type": "CanvasScaler", "fields": { "ReferenceResolution": [1280, 720] } },
                { "type": "Canvas" },
                { "type": "CanvasUI", "fields": {
                    "heartsParent": { "ref": "HUD/TopLeft/HeartsParent" },
                    "coins": { "ref": "HUD/CoinsPanel" },
                    "joystick": { "ref": "HUD/Controls/Joystick" },
                    "shieldButton": { "ref": "HUD/ShieldButton" },
                    "HUDObjects": [ { "ref": "HUD/TopLeft" }, { "ref": "HUD/Controls" } ] } } ],
              "children": [
                { "name": "TopLeft", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1] }, "children": [
                  { "name": "HeartsParent", "rect": {}, "children": [
                    { "name": "Heart", "active": false, "rect": { "sizeDelta": [40, 40] },
                      "components": [ { "type": "Image" }, { "type": "Animator" } ] } ] } ] },
                { "name": "CoinsPanel", "rect": { "anchoredPosition": [-140, -150] }, "children": [
                  { "name": "Icon", "rect": {}, "components": [ { "type": "Image" } ] },
                  { "name": "Count", "rect": {}, "components": [ { "type": "Text" } ] } ] },
                { "name": "ShieldButton", "active": false, "rect": {},
                  "components": [ { "type": "Image" }, { "type": "Button" } ],
                  "children": [ { "name": "Shade", "rect": {}, "children": [ { "name": "ShadeBar", "rect": {} } ] } ] },
                { "name": "Controls", "rect": {}, "children": [
                  { "name": "Joystick", "rect": {}, "components": [ { "type": "DynamicJoystick" } ] } ] } ] }
          ] }
        """);
        var rt = new Runtime();
        // The settings are registered before the scene loads, so the HUD finds them when it wakes.
        rt.Services.Set(new SettingsStore(new FileStore(root)));
        var catalog = new SceneCatalog(rt, root, typeof(CanvasUI).Assembly);
        // The UI support goes into the loader before the scenes are registered and loaded, since
        // the file uses rects and UI components.
        UiSceneSupport.Install(catalog.Loader);
        catalog.RegisterAll();
        // Loads by build index, not by level number: index 4 is level 3.
        var scene = rt.LoadSceneNow(4);
        rt.Step(1 / 60f);

        var hud = scene.Find("HUD")!.GetComponent<CanvasUI>()!;
        Assert.Equal(3, hud.level);
        Assert.IsType<DynamicJoystick>(hud.joystick);
        Assert.Equal(2, hud.HUDObjects.Length);
        // A shield count of 0 is enough to show the button, which the file has inactive. The -1
        // for rewind goes with a button that is not wired.
        hud.setUpLifesAndAbilities(4, 0, -1);
        Assert.Equal(4, hud.hearts.Count);
        Assert.True(hud.shieldButton!.GameObject.ActiveSelf);
        hud.showHideHUDObjects(false);
        Assert.All(hud.HUDObjects, o => Assert.False(o!.ActiveSelf));
        // The shield button is not in HUDObjects, so the HUD has to hide it on its own account.
        Assert.False(hud.shieldButton.GameObject.ActiveSelf);
    }
}
