/*
 * Exercises how enemies are taken from a pool, sent flying and parked again, both through the
 * timed waves of a running game and through direct calls to the pool. Each test builds its own
 * EnemyGame, whose constructor runs one frame so that the clones exist, and then either starts a
 * game and advances the clock or calls the pool without one. An enemy counts as flying while its
 * CanDeploy is false, which is what game.Flying() lists by index. Index divided by 3 gives the row
 * group of the first nine enemies: 0 top, 1 middle, 2 bottom. Wave times are measured from the tap
 * in Start, and the first wave is due FirstTick seconds after it.
 */
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Content;

namespace FlumboozleBirds.Game.Tests.Enemies;

public sealed class EnemyDeploymentTests
{
    // Tap, the mode's start delay, then the cycle's own first wait.
    private static readonly double FirstTick =
        TuningContent.Load(Path.Combine(GameFixture.DefaultContentDirectory, TuningContent.FileName)).StartDelay + EnemyModeManager.FirstDeployDelay;

    [Fact]
    public void The_pool_is_twenty_clones_parked_in_a_column_right_of_the_screen()
    {
        var game = new EnemyGame();

        Assert.Equal(EnemyModeManager.PoolSize, game.Pool.Enemies.Count);
        for (var i = 0; i < EnemyModeManager.PoolSize; i++)
        {
            var enemy = game.Enemy(i);
            // The last clone does not continue the column: index 19 is parked in row 1, at the
            // same height as index 1, while each other index is its own row.
            var row = i == EnemyModeManager.PoolSize - 1 ? 1 : i;
            Assert.Equal(EnemyModeManager.ParkingOffsetX, enemy.StartPosition.X, 3);
            Assert.Equal(EnemyModeManager.ParkingTopY - EnemyModeManager.ParkingRowStep * row, enemy.StartPosition.Y, 3);
            Assert.Equal(enemy.StartPosition, enemy.Transform.LocalPosition);
            Assert.Equal(EnemyModeManager.ParkedScale, enemy.Transform.LocalScale);
            Assert.True(enemy.CanDeploy);
            Assert.Equal(game.Pool.Enemy_Root, enemy.SceneObject.Parent);
        }

        // The first nine clones are bound to the rows in threes, so index 4 flies in the middle
        // and index 8 at the bottom. Index 10 below has no area of its own.
        Assert.Equal(
            [MoveAreas.Top, MoveAreas.Top, MoveAreas.Top, MoveAreas.Mid, MoveAreas.Mid, MoveAreas.Mid, MoveAreas.Bottom, MoveAreas.Bottom, MoveAreas.Bottom],
            Enumerable.Range(0, 9).Select(i => game.Enemy(i).MoveArea));
        Assert.Equal(MoveAreas.None, game.Enemy(10).MoveArea);
        Assert.Empty(game.Fixture.Errors);
    }

    /// <summary>
    /// The cases sit on both sides of each threshold: 9 still gives 4 and 10 gives 5, 19 still
    /// gives 5 and 20 gives 6. From 20 up to the 47 tried here the amount stays at 6.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(9, 4)]
    [InlineData(10, 5)]
    [InlineData(19, 5)]
    [InlineData(20, 6)]
    [InlineData(47, 6)]
    public void The_score_sets_the_enemies_per_tick(int score, int expected)
    {
        var game = new EnemyGame();
        game.Start();
        game.SetScore(score);

        Assert.Equal(expected, game.Pool.DetermineDeployEnemyAmount());
        Assert.Equal(expected, game.Pool.DeployEnemyAmount);
    }

    [Fact]
    public void A_negative_score_keeps_the_last_amount()
    {
        var game = new EnemyGame();
        game.Start();
        game.SetScore(20);
        game.Pool.DetermineDeployEnemyAmount();

        // Counts -23 points on top of 20, which leaves -3. No amount belongs to a negative score,
        // so the 6 worked out for 20 must come back.
        game.SetScore(-3);

        Assert.Equal(6, game.Pool.DetermineDeployEnemyAmount());
    }

    [Fact]
    public void Ticks_come_a_second_after_the_mode_starts_then_every_five_seconds_and_restart_after_a_pause()
    {
        var game = new EnemyGame();
        game.Start();
        var start = game.Time;
        // Enemies of one wave share a start time, and each is seen again on every frame of its
        // flight. The set folds them together, so one entry stands for one tick, rounded to
        // hundredths of a second.
        var flightStarts = new SortedSet<double>();
        void Watch(float seconds)
        {
            var end = game.Time + seconds;
            // The small margin keeps rounding in the summed frame times from adding one frame too
            // many.
            while (game.Time < end - 1e-6)
            {
                game.Fixture.Host.RunFrame();
                foreach (var i in game.Flying())
                {
                    flightStarts.Add(Math.Round(game.Enemy(i).Flight[0].Start - start, 2));
                }
            }
        }

        // Nine seconds take in the ticks at 2.5 and 7.5 seconds and stop short of the one at 12.5.
        Watch(9f);
        var pause = game.Fixture.Game.Pause;
        pause.PauseGame();
        game.Advance(2f);
        pause.UnPauseGame();
        // Unpausing does not set the game running at once, so the restarted cycle is timed from
        // the moment OnGameRun turns true. The full FirstTick wait applies again from there,
        // whatever was left of the interrupted five seconds.
        Assert.True(game.Fixture.Host.RunUntil(() => game.Fixture.Game.Events.OnGameRun, 5f));
        var resumedAt = game.Time - start;
        Watch(9f);

        var tick = EnemyModeManager.DeployTickSeconds;
        var expected = new[] { FirstTick, FirstTick + tick, resumedAt + FirstTick, resumedAt + FirstTick + tick };
        // The count is checked first because Zip stops at the shorter sequence and would hide a
        // missing or an extra tick.
        Assert.Equal(expected.Length, flightStarts.Count);
        foreach (var (want, seen) in expected.Zip(flightStarts))
        {
            Assert.InRange(seen, want - 0.02, want + 0.04);
        }

        Assert.Empty(game.Fixture.Errors);
    }

    [Fact]
    public void The_cycle_ends_at_the_first_tick_that_finds_the_game_not_running()
    {
        var game = new EnemyGame();
        game.Start();
        game.Advance((float)FirstTick + 0.1f);
        Assert.NotEmpty(game.Flying());

        game.Fixture.Game.Events.EndGame();
        // Gives the game end time to park the wave that was in the air, so that any flight seen
        // later must come from a new tick.
        game.Advance(3.5f);
        Assert.Empty(game.Flying());

        // Two tick lengths cover the moments at which a surviving cycle would have deployed again.
        game.Advance(EnemyModeManager.DeployTickSeconds * 2);
        Assert.Empty(game.Flying());
        Assert.Equal(0, game.Pool.DeployedEnemyAmount);
    }

    [Fact]
    public void The_next_game_waits_for_its_own_first_wave_though_the_last_game_ended_between_two_ticks()
    {
        var game = new EnemyGame();
        var events = game.Fixture.Game.Events;
        game.Start();
        var start = game.Time;

        // Ended just after the tick at 7.5 s, so the next tick of this cycle would fall at 12.5 s.
        game.Advance((float)FirstTick + EnemyModeManager.DeployTickSeconds + 0.5f);
        events.EndGame();
        game.Fixture.Game.Modes.EndGameMode(GameModeResultTypes.Lose);
        Assert.True(game.Fixture.Host.RunUntil(() => events.OnGameEnd, 4f), "the game ends");
        // Moves to 12 seconds after the first tap, half a second before the old cycle's next tick
        // at 12.5. If that cycle lived on, the second game would see a wave after 0.5 seconds
        // instead of 2.5.
        game.Advance((float)(start + 12 - game.Time));

        game.Start();
        var tap = game.Time;
        var firstFlight = double.NaN;
        // Stops a second after the wave is due, so a wave that never comes cannot hang the test.
        // The value then stays NaN, which compares as lower than any number and fails the range
        // check.
        while (double.IsNaN(firstFlight) && game.Time < tap + FirstTick + 1)
        {
            game.Fixture.Host.RunFrame();
            if (game.Flying().Any())
            {
                firstFlight = game.Time - tap;
            }
        }

        Assert.InRange(firstFlight, FirstTick - 0.02, FirstTick + 0.04);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 0 })]
    [InlineData(20, new[] { 1, 2, 3, 0, 1, 2 })]
    public void One_tick_walks_the_spawn_areas_from_the_middle_rows(int score, int[] areas)
    {
        // Areas 3 and 0 both take the top rows; an area drawn twice may land on its own last pick.
        var upTo = areas.GroupBy(a => a == 3 ? 0 : a).ToDictionary(g => g.Key, g => g.Count());
        // Set when, for some seed, both draws for one row group led to a flight. Without it the
        // test would also pass if the second draw never deployed anything.
        var seenTwice = false;
        // The enemy within an area is drawn at random, so one seed could show only the collision
        // or only the double flight. Twelve seeds give both a chance to appear.
        for (var seed = 1; seed <= 12; seed++)
        {
            var game = new EnemyGame(seed);
            game.Start();
            game.SetScore(score);
            game.Advance((float)FirstTick + 0.1f);

            var flying = game.Flying().ToList();
            // Groups the flights by row. For score 0 the areas 1, 2, 3, 0 allow one flight in the
            // middle, one at the bottom and up to two at the top. For score 20 each of the three
            // groups allows up to two.
            var byArea = flying.GroupBy(i => i / 3).ToDictionary(g => g.Key, g => g.Count());
            Assert.All(flying, i => Assert.InRange(i, 0, 8));
            foreach (var (area, most) in upTo)
            {
                var rows = area switch { 1 => 1, 2 => 2, _ => 0 };
                var count = byArea.GetValueOrDefault(rows);
                Assert.InRange(count, 1, most);
                seenTwice |= most > 1 && count == most;
            }
        }

        Assert.True(seenTwice);
    }

    /// <summary>
    /// Enemies 4 and 5 share the middle rows with 3 and are free, yet the search does not move on
    /// to them. The one call takes the trial count from 2 to 4 and gives up.
    /// </summary>
    [Fact]
    public void An_enemy_already_examined_ends_the_deployment_though_its_neighbours_are_free()
    {
        var game = new EnemyGame();
        game.Enemy(3).DeployTrial = 2;

        game.Pool.DeployEnemy(3, 1);

        Assert.Empty(game.Flying());
        Assert.Equal(4, game.Enemy(3).DeployTrial);
        Assert.Equal(0, game.Pool.DeployedEnemyAmount);
    }

    [Fact]
    public void An_enemy_in_flight_is_not_deployed_twice()
    {
        var game = new EnemyGame();
        game.Pool.DeployEnemy(4, 1);
        Assert.Equal([4], game.Flying());

        // Asking for the same busy enemy again neither restarts it nor passes the request to a
        // neighbour, so the amount stays at 1.
        game.Pool.DeployEnemy(4, 1);

        Assert.Equal([4], game.Flying());
        Assert.Equal(1, game.Pool.DeployedEnemyAmount);
    }

    /// <summary>
    /// The game is not started here, so no wave adds to the two flights. Parking a flying enemy
    /// lowers the amount, whereas resetting one that is already parked must leave it alone, or a
    /// game end would push it below zero.
    /// </summary>
    [Fact]
    public void The_deployed_amount_counts_flights_and_never_goes_below_zero()
    {
        var game = new EnemyGame();
        game.Pool.DeployEnemy(0, 0);
        game.Pool.DeployEnemy(4, 1);
        Assert.Equal(2, game.Pool.DeployedEnemyAmount);

        // A parked enemy reset (as at game end) does not count down.
        game.Pool.ResetEnemy(game.Pool.Enemies[7]);
        Assert.Equal(2, game.Pool.DeployedEnemyAmount);

        // Longer than a linear flight, which takes at most 5.5 seconds.
        game.Advance(6f);
        Assert.Equal(0, game.Pool.DeployedEnemyAmount);
        Assert.Empty(game.Flying());
    }

    [Fact]
    public void Game_end_parks_every_enemy_and_the_next_game_deploys_full_waves_again()
    {
        var game = new EnemyGame();
        game.Start();
        // Two seconds after the first tick the wave is still in mid-flight, so the game end has
        // something to park.
        game.Advance((float)FirstTick + 2f);
        game.Fixture.Game.Events.EndGame();
        game.Advance(3.5f);

        for (var i = 0; i < game.Pool.Enemies.Count; i++)
        {
            var enemy = game.Enemy(i);
            Assert.True(enemy.CanDeploy);
            Assert.Equal(0, enemy.DeployTrial);
            Assert.Equal(enemy.StartPosition, enemy.Transform.LocalPosition);
            Assert.Equal(MovementPatterns.Linear, enemy.MovementPattern);
        }

        Assert.Equal(0, game.Pool.DeployedEnemyAmount);
        game.Start();
        game.Advance((float)FirstTick + 0.1f);
        // A score of 0 asks for four enemies, but two of the draws are for the top rows and may
        // hit the same enemy. That leaves three or four in the air.
        Assert.InRange(game.Flying().Count(), 3, 4);
        Assert.Empty(game.Fixture.Errors);
    }

    /// <summary>
    /// The three heights fit an even step of about 225.33: 921.79 less four steps is 20.48, and
    /// less eight is -880.82. An index outside 0 to 8 gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 921.7877f)]
    [InlineData(4, 20.48417f)]
    [InlineData(8, -880.8194f)]
    [InlineData(9, 0f)]
    [InlineData(-1, 0f)]
    public void Spawn_heights_by_index(int index, float expected) => Assert.Equal(expected, EnemyModeManager.GetSpawnPositionY(index));

    /// <summary>
    /// The heights exist twice, as places in the scene and as a calculation by index. Changing one
    /// without the other breaks this test.
    /// </summary>
    [Fact]
    public void The_stage_spawn_places_are_laid_out_as_the_nine_rows()
    {
        var game = new EnemyGame();

        Assert.Equal(Enumerable.Range(0, 9).Select(EnemyModeManager.GetSpawnPositionY), game.Pool.VerticalSpawnPositions, new ToleranceComparer(0.01f));
    }

    [Fact]
    public void A_manual_deployment_flies_the_first_free_enemy_from_its_spawn_place_as_the_given_type()
    {
        var game = new EnemyGame();
        game.Start(GameModeTypes.Stage);
        // Occupies enemy 0, so the first free one is enemy 1. The place passed below, 6, chooses
        // only the height and not the enemy.
        game.Pool.DeployEnemy(0, 0);

        var enemy = game.Pool.ManualDeployEnemy(6, BirdTypes.Blue);

        Assert.Same(game.Enemy(1), enemy);
        Assert.False(enemy!.CanDeploy);
        Assert.Equal(MovementPatterns.ShortStop, enemy.MovementPattern);
        Assert.Equal(game.Pool.VerticalSpawnPositions[6], enemy.Transform.LocalPosition.Y);
        // Two enemies are flying, but only the one sent by DeployEnemy is counted. A manual
        // deployment leaves the amount unchanged.
        Assert.Equal(1, game.Pool.DeployedEnemyAmount);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_manual_deployment_from_a_spawn_place_that_does_not_exist_deploys_nothing_and_says_so(int place)
    {
        var game = new EnemyGame();
        game.Start(GameModeTypes.Stage);

        Assert.Null(game.Pool.ManualDeployEnemy(place, BirdTypes.None));

        Assert.Empty(game.Flying());
        Assert.Contains(game.Fixture.Errors, e => e.Contains($"no spawn place {place}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manual_deployment_with_every_enemy_flying_adds_a_twenty_first_that_parks_in_the_column()
    {
        var game = new EnemyGame();
        game.Start(GameModeTypes.Stage);
        // Uses up the whole pool. The remainder keeps the place within 0 to 8, since any other
        // place would deploy nothing.
        for (var i = 0; i < EnemyModeManager.PoolSize; i++)
        {
            game.Pool.ManualDeployEnemy(i % 9, BirdTypes.None);
        }

        var added = game.Pool.ManualDeployEnemy(4, BirdTypes.Green);

        Assert.Equal(EnemyModeManager.PoolSize + 1, game.Pool.Enemies.Count);
        Assert.Same(game.Pool.Enemies[^1], added!.SceneObject);
        Assert.Equal(game.Pool.Enemy_Root, added.SceneObject.Parent);
        Assert.Equal(MovementPatterns.ForthAndBack, added.MovementPattern);

        // Outlasts the longest forth and back flight, 10.5 seconds.
        game.Advance(11f);
        Assert.True(added.CanDeploy);
        Assert.Equal(EnemyModeManager.ParkingOffsetX, added.Transform.LocalPosition.X, 3);
        // The added enemy has index 20 and parks in row 20, a place of its own, unlike index 19,
        // which shares row 1.
        Assert.Equal(EnemyModeManager.ParkingTopY - EnemyModeManager.ParkingRowStep * EnemyModeManager.PoolSize, added.Transform.LocalPosition.Y, 3);
        Assert.Empty(game.Fixture.Errors);
    }

    /// <summary>
    /// Whether the game runs is decided at departure and not when the killer bird is ordered: the
    /// game is ended only 0.1 seconds before the delay runs out, and the bird still stays parked.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_killer_bird_sets_off_at_the_player_birds_height_six_seconds_later_if_the_game_still_runs(bool running)
    {
        var game = new EnemyGame();
        game.Start(GameModeTypes.Stage);
        var killer = game.Enemy(12);
        var player = CharacterManager.Instance!.Player!;
        // Gives the player a height that can be told apart from the killer's parking height. Start
        // has already stopped the player's movement, so it keeps this height through the delay.
        player.Transform.LocalPosition = new System.Numerics.Vector3(player.Transform.LocalPosition.X, -321f, 0f);

        game.Pool.DeployKillerBird(killer.SceneObject);
        game.Advance(EnemyModeManager.KillerBirdDelay - 0.1f);
        Assert.False(killer.Flight.IsFlying);
        if (!running)
        {
            game.Fixture.Game.Events.EndGame();
        }

        game.Advance(0.2f);

        Assert.Equal(running, killer.Flight.IsFlying);
        Assert.Equal(running ? -321f : killer.StartPosition.Y, killer.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Three_children_divided_from_600_by_300_become_the_spawn_heights()
    {
        var game = new EnemyGame();
        var scene = game.Fixture.Host.Scene;
        var root = scene.CreateObject("Divider");
        foreach (var y in new[] { 600f, 50f, -70f })
        {
            scene.CreateObject("Child", root).Transform.LocalPosition = new System.Numerics.Vector3(5f, y, 1f);
        }

        // Only the first child's height counts. The others are placed below it in steps of 300, so
        // 50 and -70 become 300 and 0, while X is left at 5. The result also replaces the pool's
        // nine spawn heights with these three.
        root.AddComponent(new BirdPositionDivider { DivideSpace = 300f }).DivideEvenly();

        Assert.Equal([600f, 300f, 0f], game.Pool.VerticalSpawnPositions);
        Assert.Equal([600f, 300f, 0f], Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).LocalPosition.Y));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(5f, root.Transform.GetChild(i).LocalPosition.X));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but would hash differently, so all share one
        /// hash code to keep the comparer's contract.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
