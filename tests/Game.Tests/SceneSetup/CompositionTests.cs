/*
 * Checks how GameSceneBuilder puts the game together: which components it places, in what order
 * they update, and that it insists on an empty scene. ManagerPlacement, which guards that order,
 * is tried separately with a short list of types. The last test starts a practice stage in a
 * finished scene and follows it from the loaded profile to the pre-game menu.
 */
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests.SceneSetup;

public sealed class CompositionTests : IDisposable
{
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_phase_dispatcher_runs_first_and_every_placed_manager_runs_in_the_written_order(bool asTheAppRunsIt)
    {
        var host = new HeadlessHost();
        using var client = new HttpBackendClient(new Uri("http://127.0.0.1:9/"));
        // The plain case has neither data folder nor backend client, and may therefore lack some
        // managers.
        var options = new GameSceneOptions { ContentDirectory = GameFixture.DefaultContentDirectory };
        if (asTheAppRunsIt)
        {
            options = options with { DataDirectory = _device.Path, BackendClient = client };
        }

        GameSceneBuilder.Build(host, options);

        var updateOrder = new List<Component>();
        host.Scene.FindComponents(updateOrder, includeInactive: true);
        Assert.IsType<EventStateManager>(updateOrder[0]);
        var managers = updateOrder.Select(c => c.GetType()).Where(GameSceneBuilder.ManagerOrder.Contains).ToList();
        // The expected list is the written order reduced to the managers present: with order A, B,
        // C and only A and C placed, it is A, C. A swapped pair or a manager placed twice breaks
        // the equality.
        Assert.Equal(GameSceneBuilder.ManagerOrder.Where(managers.Contains), managers);
        if (asTheAppRunsIt)
        {
            // With data folder and client set, no manager of the written order may be missing.
            Assert.Equal(GameSceneBuilder.ManagerOrder, managers);
        }
    }

    [Fact]
    public void A_manager_placed_after_one_the_order_puts_behind_it_or_one_the_order_does_not_name_is_refused()
    {
        var host = new HeadlessHost();
        var managers = host.Scene.CreateObject("Managers");
        var placement = new ManagerPlacement([typeof(EventStateManager), typeof(GameMaster), typeof(TurnManager)]);

        placement.Place(managers, new EventStateManager());
        // Skipping GameMaster is allowed, but once TurnManager is placed the position before it is
        // closed.
        placement.Place(managers, new TurnManager());

        Assert.Throws<InvalidOperationException>(() => placement.Place(managers, new GameMaster()));
        Assert.Throws<InvalidOperationException>(() => placement.Place(managers, new PauseManager()));
        // The refused managers must not have been added before the exception was thrown.
        Assert.Equal([typeof(EventStateManager), typeof(TurnManager)], managers.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void The_game_is_built_into_an_empty_scene_only()
    {
        var host = new HeadlessHost();
        // Any object makes the scene non-empty, even one unrelated to the game.
        host.Scene.CreateObject("Something first");

        Assert.Throws<InvalidOperationException>(() => GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = GameFixture.DefaultContentDirectory }));
    }

    [Fact]
    public void A_practice_stage_starts_once_the_profile_has_loaded_and_its_end_opens_the_pre_game_menu()
    {
        var fixture = new GameFixture(stage: 2);
        var menus = fixture.Game.Menus.Manager;
        Assert.False(fixture.Game.Events.OnTutorial, "step: nothing starts before the profile is known");

        // Sent by hand in place of a real profile load. The stage starts in response, so the
        // checks follow one frame later.
        fixture.Host.Scene.Messages.SendMessage(this, EventList.PlayerProfileDataLoaded);
        fixture.Host.RunFrame();
        Assert.True(fixture.Game.Events.OnTutorial, "step: the stage waits for its first tap");
        Assert.Equal((GameModeTypes.Stage, 2, MenuTypes.Menu_Tutorial), (fixture.Game.Modes.CurrentGameMode, fixture.Game.Stages.CurrentStage, menus.CurrentMenu!.MenuType));

        fixture.Host.Tap();
        fixture.Game.Events.EndGame();
        // The menu opens only after the game-end delay, so the wait allows that delay plus one
        // second.
        Assert.True(fixture.Host.RunUntil(() => menus.CurrentMenu!.MenuType == MenuTypes.Menu_PreGame, EventStateManager.GameEndDelaySeconds + 1f), "step: the game end opens the pre-game menu");
        Assert.False(fixture.Game.Events.OnTutorial, "step: no next game starts by itself");
        Assert.Empty(fixture.Errors);
    }
}
