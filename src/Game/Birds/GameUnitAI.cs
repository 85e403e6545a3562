using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.Birds;

/// <summary>
/// The root of every bird: its rest pose, the wing flap, the explosion into free pieces and the
/// flight back together, the death sequence, colouring, worn items and the pop and punch effects.
/// </summary>
public class GameUnitAI : Component
{
    public const float RecordDelay = 0.1f;
    public const float FlapHalfSeconds = 0.8f;
    public const float PopSeconds = 0.8f;
    public const float PunchSeconds = 3f;
    public const int PunchVibrato = 30;
    public const float ReassembleMinSeconds = 1f;
    public const float ReassembleMaxSeconds = 1.5f;

    public const string FlyAnimationSequence = "Fly_Animation";
    public const string DelayedFlightSequence = "Delayed_Flight";
    public const string DeathSequenceName = "DeathSequence";

    // Set once each rest value is recorded; until then there is nothing to return to (a tap in the first 0.1 s).
    private bool _positionRecorded;
    private bool _scaleRecorded;
    private bool _colliderRadiusRecorded;
    private bool _sensorRadiusRecorded;

    // Restarted on every reassembly and turn, so written as reusable steps.
    private readonly DelayedFlight _delayedFlight;
    private readonly Flap _flap;
    private readonly ExplodeAndSoundSteps _explodeAndSound;

    public GameUnitAI()
    {
        _delayedFlight = new DelayedFlight(this);
        _flap = new Flap(this);
        _explodeAndSound = new ExplodeAndSoundSteps(this);
    }

    public enum body_parts_name
    {
        body = 0,
        mouth = 1,
        tail = 2,
        leg_left = 3,
        leg_right = 4,
        wing_lower = 5,
        wing_upper = 6,
        eye = 7,
        angry_emoticon = 8,
        Sensor = 9,
        eye_star = 10,
    }

    /// <summary>A preview in a menu; the player bird then ignores phase and ability events.</summary>
    public bool IsPreview { get; set; }

    public Vector3 StartingPosition { get; set; }

    public Vector3 StartingScale { get; set; }

    /// <summary>Rest scale of <see cref="Body_Root"/>, so a bird that grew during an ability pops back to its own size.</summary>
    public Vector3 StartingBodyRootScale { get; set; } = Vector3.One;

    public float StartingColliderRadius { get; set; }

    public float StartingSensorCollierRadius { get; set; }

    /// <summary>Range of the horizontal launch speed of each exploding piece.</summary>
    public Vector2 ExplodeRangeX { get; set; } = new(-10f, 10f);

    /// <summary>Range of the vertical launch speed of each exploding piece.</summary>
    public Vector2 ExplodeRangeY { get; set; } = new(-10f, 10f);

    /// <summary>The child whose scale the pop and punch effects animate.</summary>
    public SceneObject? Body_Root { get; set; }

    /// <summary>Index = <see cref="body_parts_name"/> value.</summary>
    public List<SceneObject> body_parts { get; } = [];

    public List<Vector3> body_parts_localpos { get; } = [];

    public List<Vector3> body_parts_localrot { get; } = [];

    /// <summary>Wearable items; index i shows equipment entry i of the player's data.</summary>
    public List<SceneObject> BirdPartItems { get; } = [];

    public List<Vector3> BirdPartItems_localpos { get; } = [];

    public List<Vector3> BirdPartItems_localrot { get; } = [];

    public SceneObject? wing_upper { get; set; }

    public SceneObject? wing_lower { get; set; }

    public void SetActiveBodyPart(body_parts_name bodyPartType, bool active)
    {
        var index = (int)bodyPartType;
        if (index >= body_parts.Count)
        {
            Log.Error($"{SceneObject.Name}: the bird has no body part {bodyPartType}.");
            return;
        }

        body_parts[index].SetActive(active);
    }

    /// <summary>Throws every shown part and item apart under gravity.</summary>
    public virtual void ExplodeSelf()
    {
        for (var i = 0; i < body_parts.Count; i++)
        {
            body_parts[i].SetActive(true);
            SetActiveBodyPart(body_parts_name.angry_emoticon, false);
            Launch(body_parts[i]);
        }

        for (var i = 0; i < BirdPartItems.Count; i++)
        {
            if (BirdPartItems[i].ActiveSelf)
            {
                Launch(BirdPartItems[i]);
            }
        }
    }

    /// <summary>Brings every part and item back to its rest pose, then restarts the flap.</summary>
    public virtual void ReassembleBody(bool anim, float animDuration)
    {
        for (var i = 0; i < body_parts.Count; i++)
        {
            Settle(body_parts[i], i, body_parts_localpos, body_parts_localrot, anim, animDuration);
        }

        for (var i = 0; i < BirdPartItems.Count; i++)
        {
            Settle(BirdPartItems[i], i, BirdPartItems_localpos, BirdPartItems_localrot, anim, animDuration);
        }

        StartSequence(DelayedFlightSequence, _delayedFlight);
    }

    public virtual void RecoverPosition()
    {
        if (_positionRecorded)
        {
            Transform.LocalPosition = StartingPosition;
        }
    }

    public virtual void RecoverScale()
    {
        if (!_scaleRecorded)
        {
            return;
        }

        Transform.LocalScale = StartingScale;
        if (this.Require(Body_Root) is { } bodyRoot)
        {
            Scene.Tweens.KillTarget(bodyRoot.Transform);
            bodyRoot.Transform.LocalScale = StartingBodyRootScale;
        }
    }

    public virtual void RecoverColliderRadius()
    {
        if (_colliderRadiusRecorded && GetComponent<CircleCollider2D>() is { } circle)
        {
            circle.Radius = StartingColliderRadius;
        }
    }

    public virtual void RecoverSensorColliderRadius()
    {
        if (_sensorRadiusRecorded && SensorCircle() is { } circle)
        {
            circle.Radius = StartingSensorCollierRadius;
        }
    }

    /// <summary>The full recovery used at game end: position, parts home over 1 to 1.5 s, scale and radii.</summary>
    public virtual void Reassemble()
    {
        RecoverPosition();
        ReassembleBody(true, Scene.Random.Range(ReassembleMinSeconds, ReassembleMaxSeconds));
        RecoverScale();
        RecoverColliderRadius();
        RecoverSensorColliderRadius();
    }

    /// <summary>Starts the death sequence, but only while the game runs.</summary>
    public void InvokeDeath()
    {
        if (EventStateManager.Instance is not { OnGameRun: true })
        {
            return;
        }

        StartSequence(DeathSequenceName, DeathSequence);
    }

    /// <summary>The steps of the death; the base explodes with its sound.</summary>
    public virtual SequenceSteps DeathSequence => _explodeAndSound;

    /// <summary>Shows exactly the items whose equipment entry is equipped.</summary>
    public virtual void CheckSetPartItems()
    {
        if (this.Require(PlayerDataManager.Instance?.AllBirdEquipments) is not { } records)
        {
            return;
        }

        var equipments = records.Equipments;
        for (var i = 0; i < equipments.Count; i++)
        {
            if (i >= BirdPartItems.Count)
            {
                Log.Error($"{SceneObject.Name}: the bird has no part item for equipment {i}.");
                return;
            }

            BirdPartItems[i].SetActive(equipments[i].IsEquipped);
        }
    }

    /// <summary>Wears the equipped colour; with none equipped the bird keeps its colours.</summary>
    public virtual void CheckSetBirdColor()
    {
        if (this.Require(PlayerDataManager.Instance?.AllBirdColors) is not { } records || this.Require(BirdColorManager.Instance) is not { } colors)
        {
            return;
        }

        var entries = records.BirdColors;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].IsEquipped)
            {
                SetBirdColorByColorType(colors.GetEquippedBirdColorType());
                return;
            }
        }
    }

    public virtual void SetBirdColorByColorType(BirdColorTypes birdColorType)
    {
        if (this.Require(ColorManager.Instance) is not { } palette)
        {
            return;
        }

        if (palette.GetBirdColors(birdColorType) is { } pair)
        {
            SetBirdColor(pair.Body, pair.Wing);
        }
    }

    /// <summary>Tints the body and both wing drawings (world drawings, or UI images for menu previews).</summary>
    public virtual void SetBirdColor(Color bodyColor, Color wingColor)
    {
        if (body_parts.Count <= (int)body_parts_name.wing_upper)
        {
            Log.Error($"{SceneObject.Name}: the bird has no body or wing parts to colour.");
            return;
        }

        var body = body_parts[(int)body_parts_name.body];
        var upper = body_parts[(int)body_parts_name.wing_upper];
        var lower = body_parts[(int)body_parts_name.wing_lower];
        if (body.GetComponent<ShapeDrawing>() is { } drawing)
        {
            drawing.Tint = bodyColor;
            SetDrawingTint(upper, wingColor);
            SetDrawingTint(lower, wingColor);
        }
        else if (body.GetComponent<UiImage>() is { } image)
        {
            image.Color = bodyColor;
            SetImageColor(upper, wingColor);
            SetImageColor(lower, wingColor);
        }
    }

    /// <summary>The body pops in from nothing to its current scale, overshooting a little.</summary>
    public virtual void PopScaleUnit()
    {
        if (Body_Root is not { } bodyRoot)
        {
            Log.Error($"{SceneObject.Name}: {nameof(Body_Root)} is not assigned.");
            return;
        }

        var scale = bodyRoot.Transform.LocalScale;
        bodyRoot.Transform.LocalScale = Vector3.Zero;
        Scene.Tweens.Scale(bodyRoot.Transform, scale, PopSeconds).SetEase(Ease.OutBack).SetRecyclable();
    }

    public virtual void PunchScaleUnit(float punchScaleRate)
    {
        if (Body_Root is not { } bodyRoot)
        {
            Log.Error($"{SceneObject.Name}: {nameof(Body_Root)} is not assigned.");
            return;
        }

        var s = bodyRoot.Transform.LocalScale;
        var punch = new Vector3(s.X + s.X * punchScaleRate, s.Y + s.Y * punchScaleRate, s.Z);
        Scene.Tweens.PunchScale(bodyRoot.Transform, punch, PunchSeconds, PunchVibrato, 1f).SetRecyclable();
    }

    protected override void OnEnable() => StartSequence(DelayedFlightSequence, _delayedFlight);

    protected override void OnStart()
    {
        StartSequence(nameof(RecordStartingPosition), RecordStartingPosition());
        StartSequence(nameof(RecordStartingScale), RecordStartingScale());
        if (GetComponent<CircleCollider2D>() is not null)
        {
            StartSequence(nameof(RecordStartingColliderRadius), RecordStartingColliderRadius());
        }

        StartSequence(nameof(RecordStartingSensorColliderRadius), RecordStartingSensorColliderRadius());
        StartSequence(FlyAnimationSequence, _flap);
    }

    protected virtual IEnumerator<Wait> RecordStartingPosition()
    {
        yield return Wait.Seconds(RecordDelay);
        StartingPosition = Transform.LocalPosition;
        _positionRecorded = true;
        for (var i = 0; i < body_parts.Count; i++)
        {
            body_parts_localpos.Add(body_parts[i].Transform.LocalPosition);
            body_parts_localrot.Add(body_parts[i].Transform.LocalEulerAngles);
        }

        for (var i = 0; i < BirdPartItems.Count; i++)
        {
            BirdPartItems_localpos.Add(BirdPartItems[i].Transform.LocalPosition);
            BirdPartItems_localrot.Add(BirdPartItems[i].Transform.LocalEulerAngles);
        }
    }

    protected virtual IEnumerator<Wait> RecordStartingScale()
    {
        yield return Wait.Seconds(RecordDelay);
        StartingScale = Transform.LocalScale;
        _scaleRecorded = true;
        if (Body_Root is { } bodyRoot)
        {
            StartingBodyRootScale = bodyRoot.Transform.LocalScale;
        }
    }

    /// <summary>Records the root's collision circle, so restoring it later never shrinks it to nothing.</summary>
    protected virtual IEnumerator<Wait> RecordStartingColliderRadius()
    {
        yield return Wait.Seconds(RecordDelay);
        if (GetComponent<CircleCollider2D>() is { } circle)
        {
            StartingColliderRadius = circle.Radius;
            _colliderRadiusRecorded = true;
        }
    }

    protected virtual IEnumerator<Wait> RecordStartingSensorColliderRadius()
    {
        yield return Wait.Seconds(RecordDelay);
        if (SensorCircle() is { } circle)
        {
            StartingSensorCollierRadius = circle.Radius;
            _sensorRadiusRecorded = true;
        }
    }

    /// <summary>The base death: explode, play the death clip, wait a frame.</summary>
    protected SequenceSteps ExplodeAndSound => _explodeAndSound;

    protected CircleCollider2D? SensorCircle() =>
        body_parts.Count > (int)body_parts_name.Sensor ? body_parts[(int)body_parts_name.Sensor].GetComponent<CircleCollider2D>() : null;

    private static bool TurnEnded() => EventStateManager.Instance is { OnTurnEnd: true };

    private static void SetDrawingTint(SceneObject part, Color color)
    {
        if (part.GetComponent<ShapeDrawing>() is { } drawing)
        {
            drawing.Tint = color;
        }
    }

    private static void SetImageColor(SceneObject part, Color color)
    {
        if (part.GetComponent<UiImage>() is { } image)
        {
            image.Color = color;
        }
    }

    /// <summary>Two draws, x then y, whether or not the piece can fly.</summary>
    private void Launch(SceneObject piece)
    {
        var vx = Scene.Random.Range(ExplodeRangeX.X, ExplodeRangeX.Y);
        var vy = Scene.Random.Range(ExplodeRangeY.X, ExplodeRangeY.Y);
        if (piece.GetComponent<RigidBody2D>() is { } body)
        {
            body.IsKinematic = false;
            body.GravityScale = 1f;
            body.Velocity = new Vector2(vx, vy);
            body.AngularVelocity = vx;
        }
    }

    private void Settle(SceneObject piece, int index, List<Vector3> positions, List<Vector3> rotations, bool anim, float duration)
    {
        if (piece.GetComponent<RigidBody2D>() is { } body)
        {
            // Our kinematic bodies still move by their velocity, so the launch speed must go too.
            body.IsKinematic = true;
            body.GravityScale = 0f;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }

        // Nothing recorded yet (a reassembly within the first 0.1 s): the piece stays where it is.
        if (index >= positions.Count)
        {
            return;
        }

        var transform = piece.Transform;
        var rotation = rotations[index];
        if (!anim)
        {
            transform.LocalPosition = positions[index];
            transform.LocalEulerAngles = rotation;
            return;
        }

        // Spun pieces turn back the short way: start from the equal angle nearest the rest angle.
        transform.LocalEulerAngles = NearestEquivalent(transform.LocalEulerAngles, rotation);
        Scene.Tweens.LocalMove(transform, positions[index], duration).SetRecyclable();
        Scene.Tweens.LocalRotate(transform, rotation, duration).SetRecyclable();
    }

    /// <summary>Explodes with the death clip, then waits a frame; reusable, as a bird dies in every game.</summary>
    private sealed class ExplodeAndSoundSteps(GameUnitAI bird) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            wait = Wait.NextFrame;
            if (index > 0)
            {
                return false;
            }

            bird.ExplodeSelf();
            if (AudioManager.Instance is { } audio)
            {
                audio.PlayClip(audio.Source_PlayerAction, audio.PlayerDeath);
            }

            return true;
        }
    }

    /// <summary>Stops the flap, and starts it again after <see cref="RecordDelay"/>.</summary>
    private sealed class DelayedFlight(GameUnitAI bird) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            wait = Wait.Seconds(RecordDelay);
            if (index == 0)
            {
                bird.StopSequence(FlyAnimationSequence);
                return true;
            }

            bird.StartSequence(FlyAnimationSequence, bird._flap);
            return false;
        }
    }

    /// <summary>One flap after another: upper wing, then lower wing, 0.8 s each; stops once the turn has ended.</summary>
    private sealed class Flap(GameUnitAI bird) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            wait = Wait.Seconds(FlapHalfSeconds);
            if (TurnEnded())
            {
                return false;
            }

            if (index == 0)
            {
                bird.wing_lower?.SetActive(false);
                bird.wing_upper?.SetActive(true);
                return true;
            }

            bird.wing_upper?.SetActive(false);
            bird.wing_lower?.SetActive(true);
            GoTo(0);
            return true;
        }
    }

    private static Vector3 NearestEquivalent(Vector3 angles, Vector3 target) =>
        new(target.X + DeltaAngle(target.X, angles.X), target.Y + DeltaAngle(target.Y, angles.Y), target.Z + DeltaAngle(target.Z, angles.Z));

    private static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return delta;
    }
}
