/*
 * Runs a small sound and music panel: Awake wires the buttons, Open shows the panel and fades it
 * in, and Close fades it out and then deactivates its object. The toggles change state held by
 * AudioController, and RefreshSprites reads that state back to pick the pictures. Update also
 * calls Close when a touch begins away from the buttons. Open and Close drive the same images, so
 * each kills the running fades before starting its own.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Input;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Tweening;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Audio;

namespace LittleWheels.Game.Flow;

/// <summary>A self-contained sound and music panel that opens and closes with a short fade.</summary>
public class SettingsPanel : Component
{
    public const float FadeTime = 0.1f;

    internal Transform? _settingsPanel;
    internal Button? _musicButton;
    internal Sprite? _musicOnSprite;
    internal Sprite? _musicOffSprite;
    internal Button? _soundButton;
    internal Sprite? _soundOnSprite;
    internal Sprite? _soundOffSprite;
    internal Button? _openButton;
    internal Button? _closeButton;
    internal Ease _closeEase = Ease.OutQuad;

    /// <summary>
    /// White with zero alpha, so a fade between this and Color.white changes only the opacity.
    /// </summary>
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    protected override void Awake()
    {
        _openButton?.onClick.AddListener(Open);
        _closeButton?.onClick.AddListener(Close);
        // The state is flipped before the sprites are refreshed, because RefreshSprites reads it
        // back from AudioController.
        _musicButton?.onClick.AddListener(() =>
        {
            AudioController.ToggleMusicState();
            RefreshSprites();
        });
        _soundButton?.onClick.AddListener(() =>
        {
            AudioController.ToggleSoundState();
            RefreshSprites();
        });
    }

    /// <summary>
    /// This goes through the normal fade, so a panel that is active at this point is hidden only
    /// after FadeTime.
    /// </summary>
    protected override void OnEnable() => Close();

    // Open over a stage, the panel goes away at the first touch anywhere but on its buttons, and that touch goes on
    // to the stage (the panel's backing takes no touches): a child who opened it by chance can go on playing.
    protected override void Update()
    {
        if (_settingsPanel is not { } panel || !panel.GameObject.ActiveSelf || Input.TouchCount == 0) return;
        Touch t = Input.GetTouch(0);
        if (t.Phase != TouchPhase.Began) return;
        foreach (Button? b in new[] { _openButton, _closeButton, _musicButton, _soundButton })
        {
            // A button hidden in the hierarchy does not shield its area, so a touch there still
            // closes the panel.
            if (b?.GameObject.GetComponent<RectTransform>() is { } r && b.GameObject.ActiveInHierarchy && r.Contains(t.Position)) return;
        }
        Close();
    }

    private void RefreshSprites()
    {
        AudioController? audio = AudioController.Instance;
        // With no audio controller, both switches are drawn as on.
        bool music = audio?.MusicState ?? true;
        bool sound = audio?.SoundState ?? true;
        if (_musicButton?.Image is { } m) m.sprite = music ? _musicOnSprite : _musicOffSprite;
        if (_soundButton?.Image is { } s) s.sprite = sound ? _soundOnSprite : _soundOffSprite;
    }

    private Image? PanelImage => _settingsPanel?.GameObject.GetComponent<Image>();

    public void Open()
    {
        RefreshSprites();
        _settingsPanel?.GameObject.SetActive(true);
        foreach (Image? img in new[] { _musicButton?.Image, _soundButton?.Image, PanelImage })
        {
            if (img is null) continue;
            // A close fade still running would deactivate the panel on completion, just after it
            // was opened.
            Tween.KillTweensOf(img);
            img.Color = Clear;
            img.TweenColor(Color.white, FadeTime);
        }
    }

    public void Close()
    {
        if (_soundButton?.Image is { } s)
        {
            Tween.KillTweensOf(s);
            s.TweenColor(Clear, FadeTime);
        }
        if (_musicButton?.Image is { } m)
        {
            Tween.KillTweensOf(m);
            m.TweenColor(Clear, FadeTime);
        }
        Image? panel = PanelImage;
        SceneObject? panelObject = _settingsPanel?.GameObject;
        // Without an image there is no fade to wait for, so the panel is hidden at once.
        if (panel is null)
        {
            panelObject?.SetActive(false);
            return;
        }
        Tween.KillTweensOf(panel);
        panel.TweenColor(Clear, FadeTime).OnComplete(() =>
        {
            // The object may have been destroyed during the fade.
            if (panelObject.Alive()) panelObject!.SetActive(false);
        });
    }
}
