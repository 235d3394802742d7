using LittleWheels.Engine;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Flow;

/// <summary>Keeps its label in the stored language: filled when it shows and again at once after a language change.</summary>
public sealed class LocalizedText : Component
{
    public string Key = "";
    /// <summary>Keys whose texts fill the {0}, {1}, ... places of the text.</summary>
    public string[] ArgumentKeys = Array.Empty<string>();

    [NonSerialized] private Action? _onChanged;

    protected override void OnEnable()
    {
        _onChanged ??= Refresh;
        Strings.Subscribe(_onChanged);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null && Runtime.CurrentOrNull is not null) Strings.Unsubscribe(_onChanged);
    }

    public void Refresh()
    {
        if (GetComponent<Text>() is not { } label || Key.Length == 0) return;
        label.text = ArgumentKeys.Length == 0 ? Strings.Get(Key) : Strings.Format(Key, ArgumentKeys);
    }

    /// <summary>Adds the component to a label and fills it now.</summary>
    public static Text Bind(Text label, string key, params string[] argumentKeys)
    {
        label.GameObject.AddComponent<LocalizedText>(l =>
        {
            l.Key = key;
            l.ArgumentKeys = argumentKeys;
        });
        return label;
    }
}
