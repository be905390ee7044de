/*
 * Loads a scene and its assets from YAML text and follows them through the music manager, a pooled
 * sound event and the footsteps. Clips are registered first, then the level is loaded and one
 * frame is stepped, and only then is each component used. The numbers in the text are picked so
 * that the results show whether a reference or value has arrived.
 */
using Zenk_Tools.Audio;

namespace Zenk_Audio.Tests;

public class LevelDataTests
{
    private const string Scene = """
        objects:
          - name: Music
            components:
              - type: ZenkMusicManager
                MusicGroup:
                  - indexReadOnly: 0
                    Clip: clip:music/theme
                    Output: asset:audio/Music
                    Volume: 0.5
                    FadeIn: 0
                    DelayTimeFadeOut: 0.25
                    PlayMusicDelayEvent:
                      - target: /Sfx#Zenk_AudioSFXManager
                        method: SetNameOfGameobject
          - name: Sfx
            components:
              - type: Zenk_AudioSFXManager
                CreateAudioSource: 3
                AudioCenter: asset:audio/Center
          - name: Ground
            tag: Grass
            layer: 8
            position: [0, -0.5, 0]
            components:
              - type: BoxCollider
                Size: [10, 1, 10]
          - name: Walker
            position: [0, 1, 0]
            components:
              - type: AudioSource
                PlayOnAwake: false
              - type: Zenk_GroundChecker
                layers: [8]
                _rayCastDistance: 2
                GroundName: [Grass]
                GroundAudioClip: [clip:steps/grass]
                MixerGroup: asset:audio/Sfx
        """;

    [Fact]
    public void The_audio_toolkit_is_wired_from_level_data()
    {
        var w = new TestWorld();
        var clips = w.World.GetService<AudioService>().Clips;
        // The keys are the names used after "clip:" in the YAML, so they must be registered before
        // the load that refers to them.
        clips.Add("music/theme", AudioClip.Silent("theme", 10f));
        clips.Add("steps/grass", AudioClip.Silent("grass", 0.3f));
        var errors = w.LoadYaml(
            ("assets/audio/Master.asset.yaml", "type: MixerGroup\nVolume: 0.5\n"),
            ("assets/audio/Music.asset.yaml", "type: MixerGroup\nParent: asset:audio/Master\nVolume: 0.5\n"),
            ("assets/audio/Sfx.asset.yaml", "type: MixerGroup\nParent: asset:audio/Master\n"),
            ("assets/audio/Center.asset.yaml", "type: Zenk_AudioManagerCenter\n"),
            ("assets/audio/Pop.asset.yaml", """
                type: SimpleAudioEvent
                AudioManagerCenter: asset:audio/Center
                MixerGroup: asset:audio/Sfx
                clips: [clip:steps/grass]
                volume: [0.5, 0.5]
                pitch: [2, 2]
                _3DAudios: true
                """),
            ("scenes/Test.scene.yaml", Scene));
        Assert.Empty(errors);
        w.Step(1, 0.125f);

        var music = w.Scene.FindFirst<ZenkMusicManager>()!;
        var track = music.MusicGroup[0].Source!;
        Assert.Equal("theme", track.Object.Name);
        // Volumes multiply up the parent chain: Music at 0.5 under Master at 0.5 gives 0.25.
        Assert.Equal(0.25f, track.Output!.EffectiveVolume);

        music.PlayMusic(0);
        // The 0.25 second delay ends after two frames, so three are enough for the delayed event
        // to have called the bound method, which renames the Sfx object.
        w.Step(3, 0.125f);
        Assert.Equal((true, 0.5f), (track.IsPlaying, track.Volume));
        Assert.Equal("--Zenk_AudioSFXManager--", w.Scene.FindFirst<Zenk_AudioSFXManager>()!.Object.Name);

        var pop = w.World.Assets.Get<SimpleAudioEvent>("audio/Pop")!;
        pop.Play(null);
        Assert.Equal("PooledAudioSource0", pop.LastSource!.Object.Name);
        // Volume and pitch are ranges with equal ends, so the values are fixed; _3DAudios shows up
        // as a spatial blend of 1.
        Assert.Equal((0.5f, 2f, 1f), (pop.LastSource.Volume, pop.LastSource.Pitch, pop.LastSource.SpatialBlend));

        var steps = w.Scene.FindFirst<Zenk_GroundChecker>()!;
        // The walker stands one unit above the ground's top, within the ray length of 2.
        steps.CheckGroundSound(1f);
        Assert.Equal("grass", steps._AudioSource!.Clip!.Name);
        Assert.Same(w.World.Assets.Get<MixerGroup>("audio/Sfx"), steps._AudioSource.Output);
    }
}
