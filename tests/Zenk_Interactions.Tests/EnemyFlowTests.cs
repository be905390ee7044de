/*
 * Runs one attack through several components at once: a ray cast hits an enemy, which is selected
 * and loses health until it dies. The ray sends the Player, who carries the weapon, rather than
 * the Gun it starts from, and the damage passes from the damageable component to the health
 * component with its difficulty asset. The test repeats the cast until death and then casts once
 * more.
 */
using Zenk_Tools.Interactions;

namespace Zenk_Interactions.Tests;

public class EnemyFlowTests
{
    [Fact]
    public void A_ray_cast_with_a_weapon_carrier_damages_through_difficulty_until_death_once()
    {
        var w = new TestWorld();
        w.LoadYamlClean(
            ("assets/Sword.asset.yaml", "type: Zenk_Weapon\nAttack: 30\n"),
            ("assets/Normal.asset.yaml", "type: Zenk_Diffuculty\nGameDifficulty: 2\n"),
            ("scenes/Test.scene.yaml", """
            objects:
              - name: Player
                components:
                  - type: Zenk_WeaponSelect
                    Weapon: asset:Sword
                children:
                  - name: Gun
                    components:
                      - type: Zenk_Raycast
                        SendThis: /Player
                        Direction: [0, 0, 1]
                        MaxDistance: 30
                        _LayerMask: [Default]
              - name: Enemy
                position: [0, 0, 8]
                components:
                  - type: BoxCollider
                  - type: Zenk_Selected
                  - type: Zenk_Health
                    Max: 100
                    Diffuculty: asset:Normal
                  - type: Zenk_Damageble
                    health: /Enemy#Zenk_Health
            """));
        w.Step();
        var health = w.Scene.FindFirst<Zenk_Health>()!;
        var deaths = 0;
        health.Dead.AddListener(() => deaths++);
        var selected = w.Scene.FindFirst<Zenk_Selected>()!;
        var gun = w.Scene.FindFirst<Zenk_Raycast>()!;
        var casts = 0;
        // The limit of 20 casts ends the loop if damage never arrives, so the test fails on isDead
        // instead of hanging.
        while (!health.isDead && casts < 20)
        {
            gun.RayCastIt();
            casts++;
        }
        Assert.True(health.isDead);
        Assert.True(selected.SelectedNow);
        // The selector is the Player named in SendThis, not the Gun that holds the ray.
        Assert.Equal("Player", selected.Selector!.Name);
        // A hit on the dead enemy must not raise Dead again.
        gun.RayCastIt();
        Assert.Equal(1, deaths);
        // A range keeps the test loose about how difficulty scales the 30 attack: at 60 a hit 100
        // health lasts 2 casts, at 15 it lasts 7.
        Assert.InRange(casts, 2, 10);
        Assert.Empty(w.Errors);
    }
}
