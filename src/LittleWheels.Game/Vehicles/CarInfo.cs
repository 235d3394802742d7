#pragma warning disable CS0169, CS0414 // skeleton: filled in next
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Skeletal;
using LittleWheels.Game.Stages.Assembly;

namespace LittleWheels.Game.Vehicles;

/// <summary>What the stages know about one vehicle, with its dirt, motor sounds and saved flags.</summary>
public class CarInfo : Component
{
    public CarType CarType;
    public SpriteRenderer? ColoredSR;
    public SpriteRenderer[] WheelsSRs = Array.Empty<SpriteRenderer>();
    public Vector3[] FoamPositions = Array.Empty<Vector3>();
    public Vector3[] PaintPositions = Array.Empty<Vector3>();
    public float OriginalScale;
    public ParticleSystem? SparklePs;
    public CarDraggableParts[] SeparatingParts = Array.Empty<CarDraggableParts>();
    public Transform? RefuelingTank;
    public SkeletonAnimation? Animator;
    public bool FullSpriteAnimation;
    public bool PauseAnimation = true;
    public float AnimationDelay;
    public AudioClip? Idle;
    public AudioClip? Startup;
    public float CarRepairStageScale = 2f;
    public float CarWashStageScale = 2f;
    public float PuzzleGameStageScale = 1f;
    public SceneObject? HideTillGame;
    public CarInfoConfig? CarConfig;
    public float _foamPointRadius = 0.5f;
    public float _paintPointRadius = 1f;
    public float _pointsVerticalOffset;
    public int Id;
    public bool InterchangeableWheels = true;
    public Transform? Driver;
    private AudioSource? _audioSource;
    private List<SceneObject?>? _rustPrefabs;

    public void MakeCarDusty() => throw new NotImplementedException();

    public void PlayIdle() => throw new NotImplementedException();

    public void PlayStartup(float delay, float duration, bool turnoffStartup, float volumeMultiplayer) =>
        throw new NotImplementedException();

    /// <summary>A hook the puzzle stage calls; there is nothing to restore.</summary>
    public void LoadState()
    {
    }

    public void SaveState(int stageNum) => throw new NotImplementedException();

    public void SetSparkleStatus(bool sparkling) => throw new NotImplementedException();

    public bool GetSparkleStatus() => false;

    public void SetRustedStatus(bool rusted) => throw new NotImplementedException();

    public bool GetRustedStatus() => throw new NotImplementedException();

    public int GetLastStage() => throw new NotImplementedException();

    public void SetRewardedState(bool unlocked) => throw new NotImplementedException();

    public bool GetRewardedState() => throw new NotImplementedException();
}
