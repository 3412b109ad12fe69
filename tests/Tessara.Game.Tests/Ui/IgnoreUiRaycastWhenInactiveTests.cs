/*
 * Checks that an image stops taking raycasts once its parent is inactive, so the image below takes
 * the hit. Two images of equal size and position overlap, and the same point is cast before and
 * after the change.
 */
using System.Numerics;
using Tessara.Engine.Ui;
using Tessara.Game.Ui;

namespace Tessara.Game.Tests.Ui;

public sealed class IgnoreUiRaycastWhenInactiveTests
{
    [Fact]
    public void An_inactive_element_with_the_filter_is_not_hit_and_the_one_below_is()
    {
        Image below = null!;
        Image panel = null!;
        var host = UiTestScene.Create((scene, canvas) =>
        {
            below = UiTestScene.AddImage(scene, canvas, "Below", new Vector2(100, 100), new Vector2(200, 200));
            var holder = scene.CreateObject("Holder", canvas);
            panel = UiTestScene.AddImage(scene, holder, "Panel", new Vector2(100, 100), new Vector2(200, 200));
            panel.Owner.AddComponent<IgnoreUiRaycastWhenInactive>();
        });
        var filter = panel.Owner.RequireComponent<IgnoreUiRaycastWhenInactive>();
        var point = new Vector2(200, 200);
        var hits = new List<UiHit>();

        host.Host.Ui.Raycast(point, hits);
        Assert.Equal([panel, below], hits.Select(h => h.Element));
        Assert.True(filter.IsRaycastLocationValid(point));

        // Only the holder is switched off; the panel becomes inactive through its parent.
        panel.Owner.Parent!.SetActive(false);
        host.Step();
        // The list is reused: the panel from the first cast must be gone from it, so Raycast
        // replaces old hits.
        host.Host.Ui.Raycast(point, hits);

        Assert.Equal([below], hits.Select(h => h.Element));
        Assert.False(filter.IsRaycastLocationValid(point));
    }
}
