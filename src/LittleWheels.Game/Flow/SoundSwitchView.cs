using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Audio;

namespace LittleWheels.Game.Flow;

/// <summary>
/// Keeps a switch's picture on the state of the sound or music switch, whichever panel flipped it: the menu's
/// window, the in-game panel and the grown-ups' panel can be on screen one over the other.
/// </summary>
public class SoundSwitchView : Component
{
    internal Image? _image;
    internal Sprite? _onSprite;
    internal Sprite? _offSprite;
    internal bool _music;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_image is null) return;
        AudioController? audio = AudioController.Instance;
        bool on = _music ? audio?.MusicState ?? true : audio?.SoundState ?? true;
        Sprite? want = on ? _onSprite : _offSprite;
        if (!ReferenceEquals(_image.sprite, want)) _image.sprite = want;
    }
}
