/*
 * Gives a button its press feel: it shrinks while the pointer is down, and a click throws a
 * short-lived effect at its place. Start must run before a press, because both pointer handlers
 * scale from the size recorded there. Clicks are ignored for Cooldown seconds after one that threw
 * an effect.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Visuals;

/// <summary>Shrinks a button while pressed and throws a sparkle when it is clicked.</summary>
public class ButtonEffect : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string EffectPath = "Prefabs/Effects/Highlight";
    public const float PressedScale = 0.9f;
    public const float Cooldown = 0.5f;
    public const float EffectLifetime = 2f;

    internal bool _instantiateEffect = true;
    internal Vector3 _startScale;
    internal bool _cooldowning;

    protected override void Start()
    {
        _startScale = Transform.LocalScale;
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    public void OnPointerDown(PointerEventData e) => Transform.LocalScale = _startScale * PressedScale;

    public void OnPointerUp(PointerEventData e) => Transform.LocalScale = _startScale;

    // A button hidden by its own click (the menu closing for a minigame) comes back ready.
    protected override void OnEnable() => _cooldowning = false;

    private void OnClick()
    {
        if (_cooldowning || !_instantiateEffect) return;
        SpawnEffect();
        // The click may already have hidden this button. No cooldown is started then, as OnEnable
        // clears the flag when the button returns.
        if (!IsActiveAndEnabled) return;
        _cooldowning = true;
        StartCoroutine(CorCol.DelayAction(Cooldown, () => _cooldowning = false));
    }

    private void SpawnEffect()
    {
        Camera? cam = Camera.Main;
        SceneObject? template = Resources.Load<SceneObject>(EffectPath);
        if (cam is null || template is null) return;
        Vector3 world = cam.ScreenToWorldPoint(Transform.Position);
        // Only x and y come from the button's place on screen; the depth is fixed at 10.
        SceneObject fx = SceneObject.Instantiate(template, new Vector3(world.X, world.Y, 10f), Quaternion.Identity);
        SceneObject.Destroy(fx, EffectLifetime);
    }
}
