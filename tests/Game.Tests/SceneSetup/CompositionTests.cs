using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Flow;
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
        var options = new GameSceneOptions { ContentDirectory = GameFixture.DefaultContentDirectory };
        if (asTheAppRunsIt)
        {
            options = options with { DataDirectory = _device.Path, BackendClient = client, StartUp = StartUpActions.LogIn | StartUpActions.Play };
        }

        GameSceneBuilder.Build(host, options);

        var updateOrder = new List<Component>();
        host.Scene.FindComponents(updateOrder, includeInactive: true);
        Assert.IsType<EventStateManager>(updateOrder[0]);
        var managers = updateOrder.Select(c => c.GetType()).Where(GameSceneBuilder.ManagerOrder.Contains).ToList();
        Assert.Equal(GameSceneBuilder.ManagerOrder.Where(managers.Contains), managers);
        if (asTheAppRunsIt)
        {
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
        placement.Place(managers, new TurnManager());

        Assert.Throws<InvalidOperationException>(() => placement.Place(managers, new GameMaster()));
        Assert.Throws<InvalidOperationException>(() => placement.Place(managers, new PauseManager()));
        Assert.Equal([typeof(EventStateManager), typeof(TurnManager)], managers.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void The_game_is_built_into_an_empty_scene_only()
    {
        var host = new HeadlessHost();
        host.Scene.CreateObject("Something first");

        Assert.Throws<InvalidOperationException>(() => GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = GameFixture.DefaultContentDirectory }));
    }

    [Fact]
    public void Playing_from_the_start_opens_a_game_of_the_chosen_stage_and_the_next_one_at_every_game_end()
    {
        var fixture = new GameFixture(startUp: StartUpActions.Play, stage: 2);
        var master = GameMaster.Instance!;

        Assert.True(fixture.Game.Events.OnTutorial, "the first game waits for its first tap");
        Assert.Equal((GameModeTypes.Stage, 2, 1), (fixture.Game.Modes.CurrentGameMode, fixture.Game.Stages.CurrentStage, master.GameplayCounter));

        fixture.Host.Tap();
        fixture.Game.Events.EndGame();
        Assert.True(fixture.Host.RunUntil(() => master.GameplayCounter == 2, EventStateManager.GameEndDelaySeconds + 1f), "no second game was started");
        Assert.True(fixture.Game.Events.OnTutorial, "the second game waits for its first tap");
        Assert.Empty(fixture.Errors);
    }
}
