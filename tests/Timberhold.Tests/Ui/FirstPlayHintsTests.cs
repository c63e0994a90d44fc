using System.Numerics;
using Timberhold.Scenes;
using Timberhold.Tests.Zombies;
using Hint = Timberhold.FirstPlayHints.Hint;

namespace Timberhold.Tests.Ui;

/// <summary>Each hint's moment in a first horde of the camp scene, played twice on one store.</summary>
[Collection("Registry")]
public sealed class FirstPlayHintsTests
{
    private const float Patience = 8f;

    private static Game StartHordeOne(IPreferences store)
    {
        UB_Object_Manager.ResetForProgramStart();
        var game = TestGame.Create(CampScene.Build, seed: 4, preferences: store);
        game.Tick(TestGame.FrameTime);
        for (var page = 0; page < 3; page++) Click(game, "btnIntro");
        Click(game, "btnHorde");
        return game;
    }

    private static void Click(Game game, string button)
    {
        game.Pointer.Click(button);
        game.Tick(TestGame.FrameTime);
    }

    /// <summary>Brings the hint's moment about in the running horde.</summary>
    private static void Cause(Game game, Hint hint)
    {
        var aisa = game.Scene.FindObject("Aisa")!;
        switch (hint)
        {
            case Hint.ZombieNear:
                // Behind the player, who starts facing out between two survivors.
                ZombieFixtures.Zombie(game, new Vector3(-4f, 0f, -9f));
                break;
            case Hint.SurvivorAttacked:
                ZombieFixtures.Zombie(game, aisa.Placement.Position + new Vector3(1f, 0f, 0f)).Target = aisa;
                break;
            case Hint.SyrupRevives:
                aisa.Find<NewBehaviourScript>()!.SetHP(UB_NPC_Values.Full - 1);
                break;
            case Hint.ArrowsLow:
                UB_Object_Manager.CampValues.Arrow = FirstPlayHints.LowArrows;
                break;
        }
    }

    /// <summary>Plays on, dismissing every other hint through its button, until this one shows.</summary>
    private static bool Shows(Game game, Hint hint)
    {
        var hints = game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;
        return game.RunUntil(() =>
        {
            if (hints.Shown == hint) return true;
            if (hints.Shown is not null && game.Scene.FindObject("pnlHint")!.IsActiveInHierarchy) Click(game, "btnHintOK");
            return false;
        }, Patience);
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(Hint.Orders)]
    [InlineData(Hint.ZombieNear)]
    [InlineData(Hint.SurvivorAttacked)]
    [InlineData(Hint.SyrupRevives)]
    [InlineData(Hint.ArrowsLow)]
    public void A_hint_shows_at_its_moment_once_per_install(Hint hint)
    {
        var store = new MemoryPreferences();
        var first = StartHordeOne(store);
        Cause(first, hint);
        Assert.True(Shows(first, hint), $"{hint} never showed");
        Assert.Equal("1", store.GetString(FirstPlayHints.StoredKey(hint)));

        var again = StartHordeOne(store);
        Cause(again, hint);
        Assert.False(Shows(again, hint), $"{hint} showed a second time");
    }

    [Fact]
    public void A_hint_stays_clear_of_the_crosshair_and_every_button_and_goes_when_dismissed_or_after_a_while()
    {
        var game = StartHordeOne(new MemoryPreferences());
        Assert.True(Shows(game, Hint.Orders));
        var canvas = game.CanvasSize;
        var card = game.Scene.FindObject("pnlHint")!.Find<Panel>()!.ResolveRect(canvas);
        var centre = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
        Assert.False(card.Contains(centre));
        foreach (var button in game.Scene.FindAll<Button>(includeInactive: true))
        {
            if (button.Owner.Name == "btnHintOK" || button.IsInWorld) continue;
            Assert.False(Overlap(card, button.ResolveRect(canvas)), $"the hint covers {button.Owner.Name}");
        }

        Click(game, "btnHintOK");
        Assert.False(game.Scene.FindObject("pnlHint")!.IsActiveInHierarchy);

        Cause(game, Hint.ArrowsLow);
        Assert.True(Shows(game, Hint.ArrowsLow));
        game.Run(FirstPlayHints.ShownFor + 0.5f);
        // Gone after its time; a hint that was waiting behind it may be up by now.
        Assert.NotEqual(Hint.ArrowsLow, game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!.Shown);
    }
}
