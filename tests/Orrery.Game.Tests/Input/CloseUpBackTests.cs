/*
 * Loads the back button template into a half-size close-up and checks its place, its world size
 * and both ways of closing. The listener only counts, so the close-up stays open and the same
 * button can be used twice.
 */
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Game.Input;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Input;

/// <summary>The shipped close-up back button, placed in a scaled close-up as a puzzle would place it.</summary>
public sealed class CloseUpBackTests
{
    [Fact]
    public void The_back_button_sits_low_on_the_right_clear_of_the_bar_keeps_its_size_and_closes_by_tap_and_by_the_back_key()
    {
        using var game = new PlayRoom();
        SceneObject? closeUp = null;
        game.Room("Hall", s =>
        {
            closeUp = s.CreateObject("CloseUp");
            // The parent's half scale would shrink the button to 0.5 unless the button makes up
            // for it; the check below expects a world scale of 1.
            closeUp.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            EngineObject.Instantiate(game.Library.LoadTemplate("CloseUpBack")!, closeUp.Transform);
        });
        game.Load("Hall");
        var back = closeUp!.Transform.Find("Back")!.SceneObject;
        var closed = 0;
        back.GetComponent<OnColliderClick>()!.OnClick.AddListener(() => closed++);

        var at = Camera.Main!.ViewportToWorldPoint(new Vector3(0.77f, 0.11f, 5f));
        Assert.Equal(new Vector2(at.x, at.y), (Vector2)back.Transform.Position);
        Assert.Equal(1f, back.Transform.LossyScale.x, 4);
        Assert.Empty(game.Errors());

        game.PastFirstSecond();
        var screen = Camera.Main!.WorldToScreenPoint(back.Transform.Position);
        game.Tap(new Vector2(screen.x, screen.y));
        Assert.Equal(1, closed);

        // The back key raises the same OnClick as the tap, taking the count from 1 to 2.
        Assert.True(BackKeyTarget.TryHandleBack());
        Assert.Equal(2, closed);
    }
}
