/*
 * Runs one shadow-matching turn from setup to drive-off. Init puts up the next scene variant,
 * turns its vehicles into targets and fills a column with a draggable copy of each. Each placed
 * copy calls CheckStageComplete, which closes the gap, moves the hint and, after the last copy,
 * starts AnimateCar. Delays and tweens then lead through DriveAway to Driven, which completes the
 * stage once per turn. A scene can be gone by the time a delayed step runs, so Vehicles,
 * ShowAnimation and anim test for that first. The lists _vehicles and _kids are shared and must be
 * used up before any wait.
 */
using System.Collections;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Stages.Assembly;

/// <summary>
/// Shadow matching: a little scene of vehicles drawn as shadows and a column of the same vehicles in colour; each
/// goes onto its own shadow. The scenes take turns in a cycle that survives restarts.
/// </summary>
public class ConnectWhisShadowStage : BaseStageController
{
    internal SceneObject[] _variablesPrefab = Array.Empty<SceneObject>();
    internal Transform? _draggableCarsContainer;
    internal SceneObject? _background;
    internal Material? _hightlighted;
    internal float _driveAwayTime = 3f;
    internal float _driveAwayDistance = 24f;
    internal Ease _driveAwayEase = Ease.Linear;
    internal ParticleSystem[] _celebrationPs = Array.Empty<ParticleSystem>();
    internal AudioClip? _celebrationSound;
    /// <summary>
    /// Looked up by name in MotorSounds for their Idle and Startup sounds; the vehicles in play
    /// come from the scene variants instead.
    /// </summary>
    public CarInfo[] CarInfos = Array.Empty<CarInfo>();
    internal Transform? _carsContainer;
    internal float _partsDistance = 3f;
    /// <summary>
    /// True while the hint still needs a copy to point at: the first waiting copy takes it and
    /// clears the flag. Init and CheckStageComplete raise it again.
    /// </summary>
    internal bool _setHint;
    internal bool _prepared;

    public const string VariableIndexKey = "VariableIndex";
    public const string Greeting = "Combine the special vehicles with its shadow";

    /// <summary>A copy's sounds: picked up, matched with its shadow, and sent back.</summary>
    public const string DragSound = "Sounds/drag_start";
    public const string MatchSound = "Sounds/chimes_magic";
    public const string MissSound = "Sounds/fail_02";
    private static readonly string[] Greetings = { Greeting };

    /// <summary>
    /// The backdrop's tint during matching, with an alpha of 221/255; AnimateCar later fades it to
    /// 0.
    /// </summary>
    public static readonly Color DimmedColor = new(1f, 1f, 1f, 0.8666667f);

    /// <summary>Copies are picked up a little beyond their picture.</summary>
    public const float PickMargin = 0.5f;

    /// <summary>
    /// Set by the first vehicle to finish its drive, so the others cannot complete the stage again;
    /// Init clears it for the next turn.
    /// </summary>
    [NonSerialized] private bool _completed;

    // Kept from turn to turn: each turn otherwise made these anew for its five vehicles.
    [NonSerialized] private readonly List<CarInfo> _vehicles = new();
    [NonSerialized] private readonly List<Transform> _kids = new();
    [NonSerialized] private Action? _checkStageComplete;
    [NonSerialized] private Action? _driven;

    /// <summary>
    /// Kept in Preferences, hence the survival across restarts. The setter wraps past the end: with
    /// 3 variants, storing 3 stores 0. The getter does not check the range, so Init does, in case
    /// the saved number no longer fits the list.
    /// </summary>
    private int _variableIndex
    {
        get => Preferences.GetInt(VariableIndexKey, 0);
        set => Preferences.SetInt(VariableIndexKey, value < _variablesPrefab.Length ? value : 0);
    }

    /// <summary>
    /// The first enable only sets the flag and stays silent; the greeting is spoken from the second
    /// one on.
    /// </summary>
    protected override void OnEnable()
    {
        if (_prepared) SayOneOf(Greetings);
        _prepared = true;
    }

    public override void Init(Action? onCompleteStageExecution, CarInfo car, CarInfoConfig? carConfig)
    {
        if (_carsContainer.Alive()) SceneObject.Destroy(_carsContainer!.GameObject);
        _carsContainer = null;
        if (_draggableCarsContainer is not null)
        {
            // Removal waits for the end of the frame, so the list of children stands still meanwhile.
            for (int i = 0; i < _draggableCarsContainer.ChildCount; i++) SceneObject.Destroy(_draggableCarsContainer.GetChild(i).GameObject);
        }

        OnCompleteStageExecution = onCompleteStageExecution;
        // The base completion puts the elevator back here; it must never default to the world origin.
        if (_elevatorTrans is not null && _elevatorStartPosition == Vector3.Zero) _elevatorStartPosition = _elevatorTrans.Position;
        // Must be reset each turn, or Driven would return early and the new turn would never
        // complete.
        _completed = false;
        if (_variablesPrefab.Length == 0)
        {
            Log.Warning($"{Name}: no scene variants to play");
            return;
        }
        int index = _variableIndex;
        if (index < 0 || index >= _variablesPrefab.Length) index = 0;
        _carsContainer = SceneObject.Instantiate(_variablesPrefab[index], _elevatorTrans).Transform;
        // The next variant is saved as soon as this one is up, not when it is solved, so a turn
        // left halfway still moves the cycle on.
        _variableIndex = index + 1;

        if (_hintInfos.Length > 0) HintController.StartPlayingHint(_hintInfos[0]);
        _setHint = true;
        if (_background?.GetComponent<SpriteRenderer>() is { } dim) dim.TweenColor(DimmedColor, 0.2f).Pooled();

        // Counted once, for one pass per child. GetRandomCar returns null when no vehicle is left
        // or the child it picks has no CarInfo, and that ends the setup.
        int count = _carsContainer.ChildCount;
        for (int i = 0; i < count; i++)
        {
            CarInfo? vehicle = GetRandomCar();
            if (vehicle is null) break;
            // Wheels are hidden on the shadow before it is copied; CheckStageComplete shows them
            // again after the match.
            foreach (SpriteRenderer w in vehicle.WheelsSRs)
            {
                if (w is not null) w.GameObject.SetActive(false);
            }
            if (vehicle.GetComponent<BoxCollider2D>() is null) vehicle.GameObject.AddComponent<BoxCollider2D>();
            // This component also marks the vehicle as set up, so GetRandomCar will not pick it
            // again. It and the collider are added before the copy is made, because the copy is
            // cloned from this object.
            CarDraggableParts target = vehicle.GameObject.AddComponent<CarDraggableParts>();

            CarDraggableParts copy = SceneObject.Instantiate(target, _draggableCarsContainer);
            copy.Init(target.Transform.Position, target, _checkStageComplete ??= CheckStageComplete, null);
            Transform t = copy.Transform;
            // Slots run downwards from 0: with a distance of 3 they are 0, -3, -6 and so on. The
            // vehicles are drawn at random, so the column's order differs from the scene's.
            t.LocalPosition = new Vector3(0f, -_partsDistance * i, 0f);
            // Without a marker the sizes fall back to 1 and 0.75, the same as the defaults of
            // DraggablePartSize.
            DraggablePartSize? marker = vehicle.GetComponent<DraggablePartSize>();
            float size = marker?.Size ?? 1f;
            copy.OnDragScale = Vector3.One * (marker?.OnDragSize ?? 0.75f);
            if (copy.GetComponent<SpriteRenderer>() is { } sr)
            {
                if (_hightlighted is not null) sr.sharedMaterial = _hightlighted;
                sr.SortingOrder = CarDraggableParts.RestingOrder;
            }
            // The copy pops in from 60% of its size. StartScale is therefore set below from size
            // itself, since the transform is still smaller at that moment.
            t.LocalScale = Vector3.One * (0.6f * size);
            t.TweenScale(size, 0.2f).SetEase(Ease.OutBack).Pooled();

            copy.HightlightOffset = new Vector3(0f, 1f, 0f);
            copy.HightlightParent = true;
            copy.StartDragSound = Resources.Load<AudioClip>(DragSound);
            copy.SuccDragSound = Resources.Load<AudioClip>(MatchSound);
            copy.FailDragSound = Resources.Load<AudioClip>(MissSound);
            copy.SetState(true);
            copy.SetStartPosition();
            copy.StartScale = Vector3.One * size;
            if (copy.GetComponent<BoxCollider2D>() is { } box)
            {
                copy.Collider = box;
                // Only the copy's box grows, the target's stays as it was. A 2 by 1 box becomes
                // 2.5 by 1.5, which is 0.25 more on each side.
                box.Size += new Vector2(PickMargin, PickMargin);
            }

            // Only the first copy, at the top of the column, passes here; the hint runs from it to
            // its shadow.
            if (_setHint)
            {
                if (_hintInfos.Length > 0)
                    SetHintEnds(_hintInfos[0], t.Position + new Vector3(0f, 0.6f, 0f), copy.TargetPosition + new Vector3(0f, 0.8f, 0f));
                _setHint = false;
            }
            // Outlined after the copy is made, so the copy is cloned from a vehicle without the
            // outline.
            target.SetOutlined(true);
        }
        Progress = 0;
    }

    public override void StartStageExecution()
    {
    }

    public override void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
    }

    /// <summary>
    /// Deliberately does nothing: the turn ends through Driven, which calls the base version
    /// directly once a vehicle has driven off.
    /// </summary>
    public override void CompleteStageExecution()
    {
    }

    /// <summary>A vehicle of the scene not yet set up; after 101 draws the first one left in order.</summary>
    private CarInfo? GetRandomCar()
    {
        Transform scene = _carsContainer!;
        if (scene.ChildCount == 0) return null;
        // Draws at random and rejects vehicles already set up. With one of five left, a draw
        // succeeds one time in five, so 101 misses in a row are very unlikely; the ordered search
        // below covers even that.
        for (int draw = 0; draw < 101; draw++)
        {
            Transform pick = scene.Children[Rand.Range(0, scene.ChildCount)];
            if (pick.GetComponent<CarDraggableParts>() is null) return pick.GetComponent<CarInfo>();
        }
        for (int i = 0; i < scene.ChildCount; i++)
        {
            Transform child = scene.GetChild(i);
            if (child.GetComponent<CarDraggableParts>() is null) return child.GetComponent<CarInfo>();
        }
        return null;
    }

    /// <summary>Called by every copy as it is placed; the placed copy is still a child of the column then.</summary>
    public void CheckStageComplete()
    {
        if (_draggableCarsContainer is null) return;
        _setHint = true;
        // Five vehicles make 100 in steps of 20; the last match sets 100 outright, so other counts
        // end there too.
        Progress += 20;
        AudioClip? name = null;
        int k = 0;
        Transform column = _draggableCarsContainer;
        for (int i = 0; i < column.ChildCount; i++)
        {
            Transform child = column.GetChild(i);
            if (child.GetComponent<CarDraggableParts>() is not { } copy) continue;
            // The copy just placed names its vehicle aloud and gets no slot, so k counts only the
            // copies still waiting.
            if (copy.DragCompleted)
            {
                name = VoiceOver.CarName(child.GameObject.name);
                AudioController.PlaySoundEffect(name, 1f, false);
                if (copy.GetParent() is { } placed)
                {
                    foreach (SpriteRenderer w in placed.WheelsSRs)
                    {
                        if (w is not null) w.GameObject.SetActive(true);
                    }
                }
                continue;
            }
            // Closes the gap: if the copy at -3 of 0, -3, -6 is placed, the one at -6 moves up to
            // -3.
            float y = -_partsDistance * k;
            copy.Transform.TweenLocalMoveY(y, 0.5f).Pooled();
            // The start position is the slot's final place, given outright because the copy is
            // still sliding towards it.
            copy.SetStartPosition(new Vector3(0f, y, 0f));
            if (_setHint)
            {
                // Only the hint's far end moves: the first waiting copy slides into the top slot,
                // where Init put the near end.
                if (_hintInfos.Length > 0) SetHintEnd(_hintInfos[0], copy.TargetPosition + new Vector3(0f, 0.8f, 0f));
                _setHint = false;
            }
            k++;
        }

        // The copy just placed is still counted, so one remaining child means that nothing is left
        // to match.
        if (_draggableCarsContainer.ChildCount > 1) return;
        Progress = 100;
        BeginCelebration();
        HintController.StopHints();
        AudioController.PlaySoundEffect(_stageStartSound, 0.75f, true);
        AudioController.PlayLoop(_stageLoopSound);
        AnimateCar();
        // The praise waits until the vehicle's name has been spoken; without a clip it comes at
        // once.
        StartCoroutine(CorCol.DelayAction(name?.Length ?? 0f, AudioController.PlayCongratulationVoice));
    }

    private void AnimateCar()
    {
        if (_background?.GetComponent<SpriteRenderer>() is { } dim) dim.TweenFade(0f, 0.4f).Pooled();
        HintController.StopHints();
        // Held in a local because Init may replace _carsContainer before the delayed steps run;
        // they must keep to the scene of this turn.
        Transform scene = _carsContainer!;
        StartCoroutine(CorCol.DelayAction(0.5f, () =>
        {
            foreach (ParticleSystem ps in _celebrationPs)
            {
                if (ps is not null) ps.Play();
            }
            AudioController.PlaySoundEffect(_celebrationSound, 1f, true);
            List<CarInfo> vehicles = Vehicles(scene);
            foreach (CarInfo v in vehicles)
            {
                string n = VoiceOver.TemplateName(v.GameObject.name);
                CarInfo? source = MotorSounds(n);
                if (source is null)
                {
                    Console.WriteLine($"No motor sounds for '{n}'");
                    continue;
                }
                v.Idle = source.Idle;
                v.Startup = source.Startup;
                v.PlayStartup(3f, 5f, false, 0.4f);
            }
            // A separate loop, so vehicles without motor sounds, skipped above, still get their
            // startup animation.
            foreach (CarInfo v in vehicles) StartupAnimation(v, 0);
            // Comes 2.5 seconds after the last match. The vehicles are collected afresh, since the
            // shared list may have been refilled and the scene may be gone, which gives an empty
            // list.
            StartCoroutine(CorCol.DelayAction(2f, () => DriveAway(Vehicles(scene))));
        }));
    }

    /// <summary>The vehicles of the scene now, in one list kept by the stage: use it before the next call.</summary>
    private List<CarInfo> Vehicles(Transform scene)
    {
        _vehicles.Clear();
        if (!scene.Alive()) return _vehicles;
        for (int i = 0; i < scene.ChildCount; i++)
        {
            if (scene.GetChild(i).GetComponent<CarInfo>() is { } v) _vehicles.Add(v);
        }
        return _vehicles;
    }

    /// <summary>The authored vehicle whose motor sounds a vehicle of the scene borrows.</summary>
    private CarInfo? MotorSounds(string template)
    {
        foreach (CarInfo c in CarInfos)
        {
            if (c is not null && c.GameObject.name == template) return c;
        }
        return null;
    }

    /// <summary>A vehicle faces right when the picture on its own sprite says "All".</summary>
    public static bool FacesRight(CarInfo v) => v.GetComponent<SpriteRenderer>()?.sprite?.name.Contains("All") == true;

    private void DriveAway(List<CarInfo> vehicles)
    {
        foreach (CarInfo v in vehicles)
        {
            bool right = FacesRight(v);
            foreach (SpriteRenderer w in v.WheelsSRs)
            {
                if (w is null) continue;
                // Wheels turn clockwise for a drive to the right and the other way for the left.
                // 660 degrees is more than a full turn, hence Beyond360.
                w.Transform.TweenLocalRotate(new Vector3(0f, 0f, right ? -660f : 660f), _driveAwayTime, RotateMode.Beyond360)
                    .SetEase(Ease.InOutSine).Pooled();
            }
            StartCoroutine(CorCol.DelayAction(v.AnimationDelay, () => ShowAnimation(v)));
            Transform body = v.Transform;
            // The helicopter also climbs a quarter of the driving distance: 24 gives 6 units.
            if (v.GameObject.name == "Helicopter")
                body.TweenMoveY(body.Position.Y + _driveAwayDistance * 0.25f, _driveAwayTime).SetEase(_driveAwayEase).Pooled();
            float x = body.Position.X + (right ? _driveAwayDistance : -_driveAwayDistance);
            // The random part spreads the default 3 seconds over 2 to 3.5, so the vehicles do not
            // leave in step. Each reports to Driven, and the first to arrive completes the stage
            // while others may still be moving.
            body.TweenMoveX(x, _driveAwayTime + Rand.Range(-1f, 0.5f)).SetEase(_driveAwayEase).OnComplete(_driven ??= Driven).Pooled();
        }
    }

    private void Driven()
    {
        if (_completed) return;
        _completed = true;
        base.CompleteStageExecution();
    }

    private void ShowAnimation(CarInfo v)
    {
        // Runs after the vehicle's own delay, by which time it may have been destroyed.
        if (!v.Alive() || v.Animator is null) return;
        if (v.FullSpriteAnimation)
        {
            Transform body = v.Transform;
            for (int i = 0; i < body.ChildCount; i++) body.GetChild(i).GameObject.SetActive(false);
        }
        var animator = v.Animator;
        // Must follow the loop above, which would switch the animator's object off again if it is
        // a child of the vehicle.
        animator.GameObject.SetActive(true);
        animator.timeScale = 1f;
        if (v.GameObject.name == "Helicopter")
        {
            if (v.GetComponent<SpriteRenderer>() is { } own) own.Enabled = false;
            StartCoroutine(CorCol.DelayAction(0.3f, () => animator.SetAnimation(0, "vert_fly", true)));
        }
    }

    /// <summary>The bounce of one vehicle of the scene: the vehicle itself squashes and bobs.</summary>
    public override IEnumerator anim(CarInfo target, int c)
    {
        if (!target.Alive()) yield break;
        Transform root = target.Transform;
        // Wheels become direct children of the vehicle, keeping their place in the world, so that
        // they follow its squash and bob.
        foreach (SpriteRenderer w in target.WheelsSRs)
        {
            if (w is not null) w.Transform.SetParent(root, true);
        }
        // Moving a child changes the list of children: go through a copy, taken and used before the first wait.
        _kids.Clear();
        _kids.AddRange(root.Children);
        foreach (Transform child in _kids)
        {
            if (child.GameObject.name == "Shadow") child.SetParent(root, true);
        }
        _kids.Clear();
        // Resting height and scale are read once, and every tween is measured from them, so the
        // bounces cannot drift. With s at 1 and x at 0.1 the height scale goes to 1.1, then 0.9,
        // and the last tweens return it to 1.
        float r = root.Position.Y;
        float s = root.LocalScale.Y;
        float x = xs;
        // Some fifty tweens and waits a bounce: the tweens go back to the pool, and one wait serves while d stays.
        var wait = new WaitForSeconds(d);
        for (int i = 0; i < c; i++)
        {
            // Checked again after each wait, because Init may destroy the scene in the middle of a
            // bounce.
            if (!target.Alive()) yield break;
            root.TweenScaleY(s + x, d).SetEase(e).Pooled();
            root.TweenMoveY(r + ms, d).SetEase(e).Pooled();
            yield return wait.Seconds == d ? wait : wait = new WaitForSeconds(d);
            if (!target.Alive()) yield break;
            root.TweenScaleY(s - x, d).SetEase(e).Pooled();
            root.TweenMoveY(r - ms, d).SetEase(e).Pooled();
            yield return wait.Seconds == d ? wait : wait = new WaitForSeconds(d);
            if (i == t) x /= 2f;
        }
        if (!target.Alive()) yield break;
        root.TweenScaleY(s, d).SetEase(e).Pooled();
        root.TweenMoveY(r, d).SetEase(e).Pooled();
    }
}
