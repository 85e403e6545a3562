/*
 * Checks that a guest scene can borrow a host's steps without disturbing the host's own scene,
 * platform or input. A guest host is made from a host and fills its scene through a build
 * callback; assigning a guest to the host then sends each host step to that guest's RunStep, and
 * assigning null gives the steps back. The tests tell the two scenes apart by frame counts, by
 * journal entries named after each probe's object, and by which scene is the loaded one.
 */
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tests.Scenes;

namespace FlumboozleBirds.Engine.Tests.Hosting;

/// <summary>
/// A second scene run in a host's place: the host's scene stands still meanwhile and goes on where it stood, building
/// and ending the guest leaves the host's scene the loaded one, and the guest cannot change the platform.
/// </summary>
public class GuestHostTests
{
    [Fact]
    public void While_a_guest_is_set_its_scene_runs_the_hosts_steps_and_the_hosts_scene_stands_still()
    {
        var rig = new Rig();
        rig.AddProbe("own");
        rig.RunFrames(2);
        using var guestHost = new GuestHost(rig.Host, seed: 5);
        guestHost.Build(h => h.Scene.CreateObject("guest").AddComponent(new Probe(rig.Journal)));
        var guest = new StepCounting(guestHost.Scene, framesPerStep: 3);
        // Drops the entries written so far, so the next take holds only what happens while the
        // guest is set.
        rig.Take();

        rig.Host.Guest = guest;
        rig.RunFrames(4);
        var whileGuest = rig.Take();
        rig.Host.Guest = null;
        rig.RunFrame();

        // The host's scene gets 2 frames before the guest and 1 after it. The 4 steps between give
        // the guest 4 × 3 = 12 frames, and the host's real time counts 2 + 4 + 1 = 7 steps.
        Assert.Equal(3, rig.Scene.Clock.FrameCount);
        Assert.Equal(12, guestHost.Scene.Clock.FrameCount);
        Assert.DoesNotContain("own.update", whileGuest);
        Assert.Contains("guest.update", whileGuest);
        Assert.Equal(["own.update", "own.late"], rig.Take().Where(e => e.StartsWith("own", StringComparison.Ordinal)));
        // The host's own time counts every step, whichever scene ran it.
        Assert.Equal(7 * Rig.Step, rig.Host.RealTime, 6);
    }

    [Fact]
    public void Building_and_ending_a_guest_leave_the_hosts_scene_loaded_and_ending_it_destroys_what_it_holds()
    {
        var rig = new Rig();
        rig.RunFrame();
        var guestHost = new GuestHost(rig.Host, seed: 5);
        Scene? loadedWhileBuilding = null;

        var probe = guestHost.Build(h =>
        {
            // Read inside the callback because the guest's scene is the loaded one only while it
            // is being built; afterwards the host's scene must be back.
            loadedWhileBuilding = Scene.Loaded;
            return h.Scene.CreateObject("guest").AddComponent(new Probe(rig.Journal));
        });
        var loadedAfterBuilding = Scene.Loaded;
        guestHost.RunFrame();
        guestHost.Dispose();

        Assert.Same(guestHost.Scene, loadedWhileBuilding);
        Assert.Same(rig.Scene, loadedAfterBuilding);
        Assert.Same(rig.Scene, Scene.Loaded);
        Assert.True(probe.IsDestroyed);
        Assert.Contains("guest.destroy", rig.Journal);
    }

    [Fact]
    public void A_guest_never_hears_the_windows_focus_and_cannot_change_the_fullscreen_the_pointer_or_the_reminders()
    {
        var host = new HeadlessHost();
        host.Platform.IsFullscreen = true;
        host.Platform.Reminders.Schedule(new Reminder(1, "Come back", "The birds miss you", TimeSpan.FromHours(1)));
        var guest = new GuestHost(host, seed: 5).Platform;
        var heard = 0;
        guest.PauseChanged += _ => heard++;

        host.Platform.SetPaused(true);
        // These calls must be accepted without throwing and still leave the host's values alone,
        // which is why the host was given a fullscreen state and a pending reminder to lose.
        guest.IsFullscreen = false;
        guest.IsPointerHidden = true;
        guest.Reminders.CancelAll();

        Assert.Equal(0, heard);
        Assert.True(host.Platform.IsFullscreen);
        Assert.False(host.Platform.IsPointerHidden);
        Assert.Single(host.Platform.Reminders.Pending);
    }

    [Fact]
    public void A_guest_scene_takes_input_only_from_its_seat()
    {
        var host = new HeadlessHost();
        var guestHost = new GuestHost(host, seed: 5) { InputDriver = new Tapping() };
        // This click waits in the host's own input. The guest's frame must show the tap from its
        // driver and no pointer press.
        host.Input.Click(System.Numerics.Vector2.Zero);

        host.Guest = new StepCounting(guestHost.Scene, framesPerStep: 1);
        host.RunFrame();

        Assert.True(guestHost.Scene.InputState.Tap, "the seat's tap");
        Assert.False(guestHost.Scene.InputState.PointerPressed, "the host's click stays the host's");
    }

    private sealed class StepCounting(Scene scene, int framesPerStep) : IGuestScene
    {
        public Scene Scene => scene;

        /// <summary>
        /// Every inner frame gets the full step length, so with 3 frames per step the guest's scene
        /// runs three times as fast as the host.
        /// </summary>
        public void RunStep(float seconds)
        {
            for (var i = 0; i < framesPerStep; i++)
            {
                scene.Frame(seconds);
            }
        }
    }

    private sealed class Tapping : IInputSource
    {
        public void Poll(InputState state) => state.Tap = true;
    }
}
