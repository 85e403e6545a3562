/*
 * Runs the scheme in which an EnemyManager drives a fixed list of EnemyWisdom birds, from creation
 * to the end of a game. The constructor builds ten birds, puts them in the manager's list,
 * attaches the manager and runs one frame, so each test begins with areas and speeds already
 * assigned. Tests then start the game, set the score or call a bird or the manager directly, and
 * advance the clock to the moment they check. Positions, flags and the scene's running sequences
 * show what happened.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Tests.Enemies;

public sealed class FixedListSchemeTests
{
    private const int Birds = 10;
    private const float BodyRadius = 60f;

    private readonly EnemyGame _game = new(seed: 3);
    private readonly EnemyManager _manager;
    private readonly List<EnemyWisdom> _birds = [];

    public FixedListSchemeTests()
    {
        var scene = _game.Fixture.Host.Scene;
        var holder = scene.CreateObject("FixedList");
        var manager = new EnemyManager();
        for (var i = 0; i < Birds; i++)
        {
            var bird = BuildBird(scene, holder, i);
            manager.Enemy.Add(bird.SceneObject);
            _birds.Add(bird);
        }

        // The manager joins the scene only after its list is full, because it names the birds,
        // stacks them and hands out areas from that list. The frame that follows is the one the
        // area test depends on.
        _manager = holder.AddComponent(manager);
        _game.Fixture.Host.RunFrame();
    }

    [Fact]
    public void Creation_stacks_the_birds_in_depth_and_names_them()
    {
        Assert.Same(_manager, EnemyManager.I);
        for (var i = 0; i < Birds; i++)
        {
            // BuildBird leaves the depth at 0 and uses other names, so both values must come from
            // the manager. Depth runs from 1.0 for bird 0 to 4.6 for bird 9.
            Assert.Equal(1f + 0.4f * i, _birds[i].Transform.LocalPosition.Z, 4);
            Assert.Equal("Enemy_RegularBird (Clone) " + i, _birds[i].SceneObject.Name);
            Assert.Equal(2f, _birds[i].MoveSpeed_Min);
        }
    }

    [Fact]
    public void The_first_frame_cuts_the_band_in_four_and_assigns_areas_and_speeds()
    {
        Assert.Equal(EnemyManager.StartingDeployAmount, _manager.DeployAmount);
        // The last bird is left out of both lists, since it takes its height from the player and
        // not from an area. Among the others the top speed is 3 for the first four, then falls
        // from 2.8 by 0.1 a bird.
        Assert.Equal([0, 1, 2, 3, 2, 1, 0, 3, 1], _birds.Take(9).Select(b => b.AssignedAreaIndex));
        Assert.Equal([3f, 3f, 3f, 3f, 2.8f, 2.7f, 2.6f, 2.5f, 2.4f], _birds.Take(9).Select(b => b.MoveSpeed_Max));

        var bird = _birds[0];
        var top = ScreenSpace.Top - BodyRadius;
        // The lower edge gives up only 0.8 of the radius, 48 units against 60 at the top, so the
        // band isn't centred on zero. Its height is twice ScreenSpace.Top less 108, and
        // neighbouring areas share an edge.
        var bottom = -(ScreenSpace.Top - 0.8f * BodyRadius);
        var step = (top - bottom) / 4f;
        Assert.Equal(4, bird.AreaDivision);
        Assert.Equal(top - bottom, bird.Movable_Y, 2);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(top - step * i, bird.MovableArea_Top[i], 2);
            Assert.Equal(top - step * (i + 1), bird.MovableArea_Bot[i], 2);
        }
    }

    [Fact]
    public void The_turn_start_sets_the_first_four_and_the_last_bird_cycling_in_their_areas()
    {
        _game.Start();
        // After 0.3 seconds the cycling birds have been placed but still stand at the placement x,
        // which is why x can be compared exactly.
        _game.Advance(0.3f);

        var player = CharacterManager.Instance!.Player!;
        for (var i = 0; i < Birds; i++)
        {
            var bird = _birds[i];
            var position = bird.Transform.LocalPosition;
            if (i < 4)
            {
                Assert.Equal(EnemyWisdom.PlacementX, position.X);
                Assert.InRange(position.Y, bird.MovableArea_Bot[bird.AssignedAreaIndex], bird.MovableArea_Top[bird.AssignedAreaIndex]);
            }
            else if (i == Birds - 1)
            {
                Assert.Equal(new Vector2(EnemyWisdom.PlacementX, player.Transform.LocalPosition.Y), new Vector2(position.X, position.Y));
            }
            else
            {
                // Birds 4 to 8 wait for a score threshold. They must not have been moved to the
                // placement x.
                Assert.Equal(0, bird.moveLimitation);
                Assert.NotEqual(EnemyWisdom.PlacementX, position.X);
            }
        }
    }

    [Fact]
    public void More_birds_join_at_exactly_5_10_15_20_and_25_points()
    {
        _game.Start();
        // Six points lie between two thresholds, so the call must start no sequence. A rule of "at
        // least 5" would fail here.
        _game.SetScore(6);
        var running = _game.Fixture.Host.Scene.Sequences.RunningCount;
        _manager.Increase_Difficulty();
        Assert.Equal(running, _game.Fixture.Host.Scene.Sequences.RunningCount);

        _game.SetScore(25);
        _manager.Increase_Difficulty();
        _manager.Increase_Difficulty();

        // Each activation starts its own flap and move cycle, even on a bird already cycling.
        Assert.Equal(running + 4, _game.Fixture.Host.Scene.Sequences.RunningCount);
        _game.Advance(0.3f);
        // Bird 8 is idle at the turn start, so finding it at the placement x shows that 25 points
        // brought it in.
        Assert.Equal(EnemyWisdom.PlacementX, _birds[8].Transform.LocalPosition.X);
    }

    [Fact]
    public void A_cycle_started_while_the_game_is_not_running_ends_without_placing_the_bird()
    {
        var before = _birds[5].Transform.LocalPosition;

        _manager.ActivateEnemy(_birds[5].SceneObject);
        _game.Advance(0.5f);

        Assert.Equal(before, _birds[5].Transform.LocalPosition);
        // The activation leaves moveLimitation at 1 even though the cycle gives up, unlike the 0
        // of birds that a turn start leaves waiting.
        Assert.Equal(1, _birds[5].moveLimitation);
    }

    [Fact]
    public void Game_end_parks_and_hides_every_bird()
    {
        _game.Start();
        _game.Advance(1f);

        _game.Fixture.Game.Events.EndGame();
        // The wait outlasts the delay of about three seconds between EndGame and the game-end
        // event, on which the birds are parked.
        _game.Advance(3.2f);

        Assert.All(_birds, bird =>
        {
            Assert.False(bird.SceneObject.ActiveSelf);
            Assert.False(bird.canDeploy);
            Assert.Equal(new Vector2(EnemyWisdom.PlacementX, 0f), new Vector2(bird.Transform.LocalPosition.X, bird.Transform.LocalPosition.Y));
        });
    }

    [Fact]
    public void The_player_bird_touching_a_bird_stops_the_cycles_it_restarted_itself()
    {
        _game.Start();
        // By now the bird has finished a first cycle and started the next one itself. Sequences
        // are looked up by owner and name, so the check below makes sure that the bird owns a
        // running MoveCycle before the touch.
        _game.Advance(6.5f);
        var scene = _game.Fixture.Host.Scene;
        var bird = _birds[0];
        Assert.True(scene.Sequences.IsRunning(bird, nameof(EnemyWisdom.MoveCycle)));

        // The player's collider is passed in directly, so the test needs no real overlap of the
        // two birds.
        bird.TrackTarget(CharacterManager.Instance!.Player!.GetComponent<CircleCollider2D>()!);

        Assert.True(bird.isTriggered);
        Assert.False(scene.Sequences.IsRunning(bird, nameof(EnemyWisdom.MoveCycle)));
        Assert.False(scene.Sequences.IsRunning(bird, nameof(EnemyWisdom.Fly_Animation)));
        Assert.Contains(_game.Fixture.Log.Entries, e => e is { Level: LogLevel.Info, Message: "collided player." });
    }

    [Fact]
    public void The_explosion_throws_shown_parts_up_and_the_recovery_puts_them_back()
    {
        var bird = _birds[1];
        bird.body_parts[(int)EnemyWisdom.body_parts_name.eye].SetActive(false);
        var random = _game.Fixture.Host.Scene.Random;
        random.Reseed(17);
        // The twin repeats the draws of the explosion. This works only while both make the same
        // calls in the same order: for each shown part first the sideways speed, then the upward
        // one.
        var twin = new Engine.Randomness.SeededRandom(17);

        bird.ExplodeSelf();

        Assert.True(bird.isExploded);
        for (var i = 0; i < bird.body_parts.Count; i++)
        {
            var body = bird.body_parts[i].GetComponent<RigidBody2D>()!;
            if (i == (int)EnemyWisdom.body_parts_name.eye)
            {
                Assert.True(body.IsKinematic);
                // A hidden part uses up no random numbers. Drawing for it here would shift the
                // twin and spoil the comparison for the parts after it.
                continue;
            }

            var dx = twin.Range(-15, 15);
            var dy = twin.Range(20, 30);
            Assert.Equal(new Vector2(dx, dy), body.Velocity);
            // The sideways draw is used twice, as horizontal speed and as spin.
            Assert.Equal(dx, body.AngularVelocity);
            Assert.False(body.IsKinematic);
        }

        // Half a second lets the parts fly off, so that the recovery has something to put back.
        _game.Advance(0.5f);
        bird.RecoverSelf();
        Assert.False(bird.isExploded);
        for (var i = 0; i < bird.body_parts.Count; i++)
        {
            Assert.Equal(bird.body_parts_localpos[i], bird.body_parts[i].Transform.LocalPosition);
            Assert.True(bird.body_parts[i].GetComponent<RigidBody2D>()!.IsKinematic);
        }
    }

    [Fact]
    public void The_death_sequence_explodes_hides_and_restarts_the_bird()
    {
        _game.Start();
        var bird = _birds[2];
        _game.Fixture.Host.Scene.Sequences.Start(_manager, "death", _manager.DeathSequence(bird.SceneObject));
        // No frame runs between the start of the sequence and this check, so the explosion must
        // happen before its first wait.
        Assert.True(bird.isExploded);

        // The two steps bracket the short gap in which the bird is hidden: inactive at 3.05
        // seconds, back and deployable at 3.15.
        _game.Advance(3.05f);
        Assert.False(bird.SceneObject.ActiveSelf);

        _game.Advance(0.1f);
        Assert.True(bird.SceneObject.ActiveSelf);
        Assert.False(bird.isExploded);
        Assert.True(bird.canDeploy);
    }

    [Fact]
    public void With_an_empty_list_the_scheme_does_nothing_through_a_whole_game()
    {
        // This needs a game of its own, because the constructor has already given the shared one a
        // manager with ten birds. The score of 25 is a threshold at which a filled list would be
        // asked for a bird.
        var game = new EnemyGame(seed: 4);
        var empty = game.Fixture.Host.Scene.CreateObject("EmptyList").AddComponent(new EnemyManager());
        game.Fixture.Host.RunFrame();

        game.Start();
        game.SetScore(25);
        empty.Increase_Difficulty();
        game.Advance(2f);
        game.Fixture.Game.Events.EndGame();
        game.Advance(3.5f);

        Assert.Empty(empty.Enemy);
        Assert.Empty(game.Fixture.Errors);
    }

    private static EnemyWisdom BuildBird(Scene scene, SceneObject holder, int index)
    {
        var root = scene.CreateObject("Wisdom" + index, holder);
        root.Transform.LocalPosition = new Vector3(700f, 100f * index, 0f);
        root.AddComponent(new CircleCollider2D { Radius = BodyRadius, IsTrigger = true });
        var wisdom = new EnemyWisdom();
        // Parts are created in enum order, so an enum value can index body_parts. Each gets its
        // own index as its x, which makes a part restored to another's place show up.
        foreach (var name in Enum.GetNames<EnemyWisdom.body_parts_name>())
        {
            var part = scene.CreateObject(name, root);
            part.Transform.LocalPosition = new Vector3(wisdom.body_parts.Count, 0f, 0f);
            var drawing = part.AddComponent(new ShapeDrawing());
            drawing.AddCircle(Vector2.Zero, name == "body" ? BodyRadius : 5f, Color.White);
            part.AddComponent(new RigidBody2D { IsKinematic = true, GravityScale = 0f });
            wisdom.body_parts.Add(part);
        }

        wisdom.wing_lower = wisdom.body_parts[(int)EnemyWisdom.body_parts_name.wing_lower];
        wisdom.wing_upper = wisdom.body_parts[(int)EnemyWisdom.body_parts_name.wing_upper];
        // The component is attached last, so that its parts, wings and collider are in place for
        // whatever it reads on joining the scene.
        return root.AddComponent(wisdom);
    }
}
