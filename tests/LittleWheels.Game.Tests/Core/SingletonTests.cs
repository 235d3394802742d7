/*
 * These tests pin the life cycle of the two singleton bases: a persistent one, tried through the
 * nested Keeper, and a lazily created one, tried through AudioController. Each test runs in a
 * fresh headless game and reads the static Instance accessor, whose answer depends on which game
 * is current and on whether that game has quit or lost its instance. Scene loads, steps, quits and
 * destructions therefore have to come in the order written, because each assertion reads the state
 * left by the one before.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    public sealed class Keeper : PersistentSingleton<Keeper>
    {
        public static Keeper? Stored => instance;
    }

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The factory gives the Keeper's object the scene's name, so a test can tell by name which
    /// scene's copy survived.
    /// </summary>
    private static void Register(HeadlessHost host, int index, string name) =>
        host.Runtime.Scenes.Register(new SceneDefinition(name, index, _ => new SceneObject("Keeper " + name).AddComponent<Keeper>()));

    [Fact]
    public void A_persistent_singleton_arriving_with_a_later_scene_removes_itself_and_the_first_stays()
    {
        Register(_host, 0, "First");
        Register(_host, 1, "Second");
        _host.Runtime.Scenes.LoadScene(0);
        _host.Step();
        Keeper first = Keeper.Instance;
        Assert.Equal("Keeper First", first.GameObject.name);

        _host.Runtime.Scenes.LoadScene(1);
        // No step lies between the load and this search, so the second object is still found,
        // although already marked for destruction. The next step completes its removal.
        SceneObject? second = SceneObject.Find("Keeper Second");
        Assert.NotNull(second);
        Assert.True(second.IsBeingDestroyed);
        _host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Keeper.Instance);
        Assert.True(first.IsActiveAndEnabled);
        Assert.Single(SceneObject.FindObjectsByType<Keeper>());
    }

    [Fact]
    public void A_persistent_singleton_asked_for_before_any_exists_is_made_on_a_hidden_surviving_object()
    {
        Keeper made = Keeper.Instance;
        Assert.True(made.GameObject.isHidden);
        Assert.Same(_host.Runtime.Scenes.PersistentScene, made.GameObject.Scene);
        Assert.Same(made, Keeper.Instance);
    }

    [Fact]
    public void The_lazy_accessor_creates_one_named_surviving_instance()
    {
        AudioController? a = AudioController.Instance;
        Assert.NotNull(a);
        Assert.Equal("AudioController (Singleton)", a.GameObject.name);
        Assert.Same(_host.Runtime.Scenes.PersistentScene, a.GameObject.Scene);
        Assert.Same(a, AudioController.Instance);
        Assert.Single(SceneObject.FindObjectsByType<AudioController>());
    }

    [Fact]
    public void After_quit_the_accessor_warns_with_the_class_name_and_returns_none()
    {
        Assert.NotNull(AudioController.Instance);
        _host.Runtime.Quit();

        Assert.Null(AudioController.Instance);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning &&
            e.Message == "[Singleton] Instance 'AudioController' already destroyed. Returning null.");

        // What still calls in during shut-down must do no harm.
        AudioController.PlaySoundEffect(null, 1f, true);
        AudioController.ChangeMusic(GameMusic.Gameplay);
        AudioController.StopLoop();
        Assert.True(AudioController.ToggleSoundState());
    }

    [Fact]
    public void Once_the_instance_is_destroyed_the_accessor_stays_empty_for_the_run()
    {
        AudioController a = AudioController.Instance!;
        SceneObject.Destroy(a.GameObject);
        _host.Step();
        Assert.Null(AudioController.Instance);
        new SceneObject("Another").AddComponent<AudioController>();
        Assert.Null(AudioController.Instance);
        // Two warnings, one for each empty answer above. The component added by hand in between
        // does not fill the accessor again.
        Assert.Equal(2, _host.Log.Count(LogLevel.Warning, "[Singleton] Instance 'AudioController' already destroyed."));
    }

    [Fact]
    public void The_shut_down_flag_of_one_game_does_not_reach_the_next()
    {
        Assert.NotNull(AudioController.Instance);
        _host.Runtime.Quit();
        Assert.Null(AudioController.Instance);
        // A second host is enough to make the accessor work again, so the quit state belongs to a
        // game and not to the process.
        using var next = new HeadlessHost();
        Assert.NotNull(AudioController.Instance);
    }
}
