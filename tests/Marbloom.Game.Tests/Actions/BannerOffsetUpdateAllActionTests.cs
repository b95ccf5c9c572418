/*
 * Loads two banners and a state machine into a runtime and checks how the restoring action treats
 * each banner. One frame applies the bottom safe area of 48; the test then displaces both
 * elements, deactivates one of them and sends RESTORE, which reaches the action through a global
 * transition. The inactive element is corrected only when it is activated again.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Game.Tests.Actions;

public class BannerOffsetUpdateAllActionTests
{
    [Fact]
    public void Entering_the_action_puts_moved_elements_back_and_leaves_inactive_ones_alone()
    {
        var runtime = new Runtime(new RuntimeOptions { SafeAreaBottom = 48 });
        var scene = new SceneLoader(runtime).LoadFromText("test", "scenes/test.json", """
            { "objects": [
                { "name": "Canvas", "rect": true, "components": [ { "type": "Canvas" } ], "children": [
                    { "name": "Banner", "rect": { "anchoredPosition": [0, 120] }, "components": [ { "type": "BannerOffset" } ] },
                    { "name": "Hidden", "rect": { "anchoredPosition": [5, 50] }, "components": [ { "type": "BannerOffset" } ] } ] },
                { "name": "Machine", "components": [ { "type": "StateMachine", "fields": { "Graph": {
                    "events": ["RESTORE"], "globalTransitions": { "RESTORE": "Restore" },
                    "states": [ { "name": "Idle", "actions": [ { "type": "Wait", "time": 100 } ] }, { "name": "Restore", "actions": [ { "type": "BannerOffsetUpdateAllAction" } ] } ] } } } ] } ] }
            """);
        var banner = scene.FindObject("Banner")!.RectTransform!;
        var hidden = scene.FindObject("Hidden")!;
        runtime.Loop.Step();
        // The authored y of 120 less the 48 of safe area gives 72.
        Assert.Equal(new Vector2(0, 72), banner.AnchoredPosition);

        banner.AnchoredPosition = new Vector2(40, 300);
        hidden.SetActive(false);
        hidden.RectTransform!.AnchoredPosition = new Vector2(9, 9);
        scene.FindObject("Machine")!.GetRequiredComponent<StateMachine>().SendEvent("RESTORE");

        // No frame runs between the event and this check, so SendEvent must enter the state and
        // run its action at once.
        Assert.Equal(new Vector2(0, 72), banner.AnchoredPosition);
        Assert.Equal(new Vector2(9, 9), hidden.RectTransform.AnchoredPosition);
        hidden.SetActive(true);
        // Activation starts from the authored y of 50, and 50 - 48 = 2; starting from the
        // displaced 9 would give -39.
        Assert.Equal(new Vector2(5, 2), hidden.RectTransform.AnchoredPosition);
    }
}
