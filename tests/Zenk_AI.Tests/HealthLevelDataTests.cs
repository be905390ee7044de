/*
 * Loads assets and a scene from YAML and checks that the health, damage, difficulty and weapon
 * components work through references and events wired there, not in code. One Damage call goes
 * from the sword's weapon through Zenk_Damageble and the difficulty to Zenk_Health, whose events
 * reach the Meter and the log. A Button then triggers Kill through its own event, and the death
 * activates an object. Meter and Button exist to be the ends of that wiring.
 */
namespace Zenk_AI.Tests;

public class HealthLevelDataTests
{
    public sealed class Meter : SceneBehaviour
    {
        /// <summary>
        /// Both fields are results the test reads back, so they are kept out of the level data.
        /// </summary>
        [NotLevelData] public List<float> Values = new();
        [NotLevelData] public int Hits;

        /// <summary>
        /// The scene names Show and Hit as text in its event entries, so renaming either method
        /// breaks the wiring without a compile error.
        /// </summary>
        public void Show(float value) => Values.Add(value);

        public void Hit() => Hits++;
    }

    public sealed class Button : SceneBehaviour
    {
        public MulticastEvent OnClick = new();
    }

    [Fact]
    public void Health_damage_difficulty_and_weapon_wired_in_level_data_work_together()
    {
        var w = new TestWorld();
        w.LoadYamlClean(
            ("assets/Difficulty.asset.yaml", "type: Zenk_Diffuculty\nGameDifficulty: 1\nEasy: 2\nExperimentalMode: true\nDeveloperDescription: kolay mod\n"),
            ("assets/weapons/Sword.asset.yaml", "type: Zenk_Weapon\nAttack: 15\nDeveloperDescription: kılıç\n"),
            ("scenes/Arena.scene.yaml", """
                objects:
                  - name: Bar
                    components:
                      - type: HealthLevelDataTests.Meter
                  - name: Grave
                    active: false
                  - name: Sword
                    components:
                      - type: Zenk_WeaponSelect
                        Weapon: asset:weapons/Sword
                  - name: Enemy
                    components:
                      - type: Zenk_Health
                        Max: 200
                        Min: 20
                        Diffuculty: asset:Difficulty
                        ResetOnEnable: true
                        GetCurrentHealthNormalized:
                          - { target: "/Bar#HealthLevelDataTests.Meter", method: Show }
                          - { target: "/Enemy#Zenk_Health", method: OnPrintFloat }
                        Dead:
                          - { target: /Grave, method: SetActive, arg: true }
                      - type: Zenk_Damageble
                        health: /Enemy#Zenk_Health
                        MultiplyDamage: 2
                        DamageEvent:
                          - { target: "/Bar#HealthLevelDataTests.Meter", method: Hit }
                  - name: KillButton
                    components:
                      - type: HealthLevelDataTests.Button
                        OnClick:
                          - { target: "/Enemy#Zenk_Health", method: Kill }
                """));
        w.Step();
        var enemy = w.Scene.Find("Enemy")!;
        var meter = w.Scene.FindFirst<Meter>()!;
        // ResetOnEnable has filled the health to Max by now, and the meter has seen nothing of it:
        // its list below holds one value, from the hit.
        Assert.Equal(200, enemy.Get<Zenk_Health>()!.HealthAi);

        enemy.Get<Zenk_Damageble>()!.Damage(w.Scene.Find("Sword")!, Vec3.Zero, MathX.Up);

        // 15 attack, times 2, times the easy multiplier 2 from the asset.
        Assert.Equal(140, enemy.Get<Zenk_Health>()!.HealthAi);
        // The share counts from Min, not from zero: (140 - 20) / (200 - 20) = 0.6666667.
        Assert.Equal([0.6666667f], meter.Values);
        Assert.Equal(1, meter.Hits);
        // The same event has a second entry, aimed back at the enemy's own OnPrintFloat, so the
        // one hit also writes this line.
        Assert.True(w.Logged("Float Değeri : 0.6666667"));

        w.Scene.FindFirst<Button>()!.OnClick.Invoke();
        Assert.True(enemy.Get<Zenk_Health>()!.isDead);
        // Grave starts inactive; the Dead entry calls SetActive with the argument true stored in
        // the scene.
        Assert.True(w.Scene.Find("Grave")!.IsActive);
    }
}
