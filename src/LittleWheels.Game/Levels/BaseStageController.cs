using System.Collections;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Timing;
using LittleWheels.Engine.Tweening;
using LittleWheels.Game.Analytics;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;
using LittleWheels.Game.Flow;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Levels;

/// <summary>
/// One station of a minigame: owns the vehicle on its elevator, the entrance, the arrival squash,
/// the body bounce and the completion hand-over to the level controller.
/// </summary>
public abstract class BaseStageController : Component
{
    public CarInfo? Car;
    public string Name = "";
    public string ID = "";
    public int Progress;
    public float _elevatorWorkPosition;
    public Transform? _elevatorTrans;
    public AudioClip? _stageStartSound;
    public AudioClip? _stageLoopSound;
    public AnimationCurve _carIn = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve _wheelsIn = AnimationCurve.Linear(0, 0, 1, 1);
    public HintAnimationInfo[] _hintInfos = Array.Empty<HintAnimationInfo>();
    public CarInfo[] CarPrefabs = Array.Empty<CarInfo>();
    [NonSerialized] public Action? OnCompleteStageExecution;
    public CarInfoConfig? CarConfig;
    public const float ElevatorRaiseHeight = 18f;
    public Vector3 _elevatorStartPosition;
    public float ms = 0.025f;
    public float xs = 0.0125f;
    public float d = 0.25f;
    public int c = 12;
    public float t = 5;
    public Ease e = Ease.InOutSine;
    public float _startXS;
    public float _startMS;
    public float _startD;
    public int _startC;

    public virtual void Init(Action? onCompleteStageExecution, CarInfo car, CarInfoConfig? carConfig)
    {
        OnCompleteStageExecution = onCompleteStageExecution;
        if (Car.Alive()) SceneObject.Destroy(Car!.gameObject);
        CarConfig = carConfig;
        Car = SceneObject.Instantiate(car, _elevatorTrans);
        if (_elevatorTrans is not null)
        {
            if (_elevatorStartPosition == Vector3.Zero) _elevatorStartPosition = _elevatorTrans.position;
            else _elevatorTrans.position = _elevatorStartPosition;
        }
        Car.transform.localPosition = Vector3.Zero;
        Car.transform.localScale = new Vector3(2f, 2f, 2f);
    }

    public virtual void StartStageExecution()
    {
        try
        {
            Transform target = Car!.transform;
            Vector3 scale = target.localScale;
            target.localScale = scale * 0.9f;
            target.TweenScale(scale, 0.3f).SetEase(Ease.OutBounce);
        }
        catch (Exception)
        {
            // A stage without a vehicle simply skips the squash.
        }
    }

    public virtual void PrepareStageAfterTransition(Action? OnTansitionEnded)
    {
        AudioController.PlaySoundEffect(_stageStartSound, 0.666f, true);
        AudioController.StopLoop();
        if (_hintInfos.Length > 0) HintController.StartPlayingHint(_hintInfos[0]);
        if (_elevatorTrans is null) return;
        Transform elevator = _elevatorTrans;
        Vector3 start = elevator.localPosition;
        Vector3 end = new(_elevatorWorkPosition, start.Y, 0f);
        StartCoroutine(CorCol.LerpValue01(2.5f, p =>
        {
            float a = _carIn.Evaluate(p);
            float b = _wheelsIn.Evaluate(p);
            elevator.localPosition = Vector3.Lerp(start, end, Mathf.Clamp01(a));
            SpinWheels(Time.deltaTime * ((1f - b) * 500f + 40f));
        }, () => OnTansitionEnded?.Invoke()));
    }

    /// <summary>Turns every wheel clockwise by the given angle.</summary>
    protected void SpinWheels(float degrees)
    {
        if (Car is null || Car.WheelsSRs is null) return;
        foreach (var w in Car.WheelsSRs)
        {
            if (w is not null) w.transform.Rotate(0f, 0f, -degrees);
        }
    }

    public virtual void CompleteStageExecution()
    {
        AnalitycController.Instance?.LogStageComleteEvent(Name, 100, "win");
        AudioController.StopLoop();
        OnCompleteStageExecution?.Invoke();
        if (_elevatorTrans is not null) _elevatorTrans.position = _elevatorStartPosition;
    }

    public virtual void StartupAnimation(CarInfo target, int _c)
    {
        string n = target.gameObject.name;
        if (n is "Helicopter(Clone)" or "Train(Clone)" or "Helicopter" or "Trainc") return;
        if (n == "Tram(Clone)")
        {
            foreach (Transform child in target.transform.children.ToArray()) child.gameObject.SetActive(false);
            if (target.Animator is not null) target.Animator.gameObject.SetActive(true);
            return;
        }
        if (_startMS != 0f)
        {
            ms = _startMS;
            xs = _startXS;
            d = _startD;
        }
        else
        {
            _startXS = xs;
            _startMS = ms;
            _startD = d;
            _startC = c;
        }
        c = _c == 0 ? _startC : _c;
        StartCoroutine(anim(target, c));
    }

    public virtual IEnumerator anim(CarInfo target, int c)
    {
        Transform root = target.transform;
        var pivotObject = new SceneObject("BouncePivot");
        Transform pivot = pivotObject.transform;
        pivot.position = root.position;
        foreach (Transform child in root.children.ToArray()) child.SetParent(pivot, true);
        pivot.SetParent(root, true);
        if (target.WheelsSRs is not null)
        {
            foreach (var w in target.WheelsSRs)
            {
                if (w is not null) w.transform.SetParent(root, true);
            }
        }
        foreach (Transform child in pivot.children)
        {
            if (child.gameObject.name == "Shadow")
            {
                child.SetParent(root, true);
                break;
            }
        }
        float r = pivot.position.Y;
        float s = pivot.localScale.Y;
        for (int i = 0; i < c; i++)
        {
            pivot.TweenScaleY(s + xs, d).SetEase(e);
            pivot.TweenMoveY(r + ms, d).SetEase(e);
            yield return new WaitForSeconds(d);
            pivot.TweenScaleY(s - xs, d).SetEase(e);
            pivot.TweenMoveY(r - ms, d).SetEase(e);
            yield return new WaitForSeconds(d);
            if (i == t) xs /= 2f;
        }
        pivot.TweenScaleY(s, d).SetEase(e);
        pivot.TweenMoveY(r, d).SetEase(e);
    }

    public void ClearStage()
    {
        if (Car.Alive()) SceneObject.Destroy(Car!.gameObject);
    }
}
