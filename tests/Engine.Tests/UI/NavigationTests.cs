using SixFields.Engine.Input;
using SixFields.Engine.Tests.Input;
using SixFields.Engine.UI;

namespace SixFields.Engine.Tests.UI;

/// <summary>The focus ring when the button it is round goes away under it.</summary>
public class NavigationTests
{
    [Theory]
    [InlineData("pressed into taking no press", true)]
    [InlineData("hidden", true)]
    [InlineData("hidden while the ring was not shown", false)]
    public void A_ringed_button_that_goes_hands_the_ring_to_the_screens_starting_button(string how, bool ringShown)
    {
        using var w = new InputWorld();
        var canvas = w.MakeCanvas();
        var screen = canvas.SceneObject.Add<UIScreen>();
        var first = InputWorld.Rect(canvas.SceneObject, "first", 100, 100, 200, 80).SceneObject.Add<UIButton>();
        var onward = InputWorld.Rect(canvas.SceneObject, "onward", 100, 300, 200, 80).SceneObject.Add<UIButton>();
        var other = InputWorld.Rect(canvas.SceneObject, "other", 500, 100, 200, 80).SceneObject.Add<UIButton>();
        screen.DefaultFocus = first;
        w.Frame();
        if (ringShown)
        {
            w.Device.SetKey(Key.Tab, true);
            w.Frame();
            w.Device.SetKey(Key.Tab, false);
            w.Frame();
            Assert.Same(first, w.Rt.Navigation.Ring);
        }

        // What a rent does in a store: its button goes, and the way on becomes where the keys start.
        screen.DefaultFocus = onward;
        if (how.StartsWith("pressed")) first.Interactable = false;
        else first.SceneObject.SetActive(false);
        w.Frame(2);

        if (ringShown) Assert.Same(onward, w.Rt.Navigation.Ring);
        else Assert.Null(w.Rt.Navigation.Ring);
        Assert.NotSame(other, w.Rt.Navigation.Focused);
    }
}
