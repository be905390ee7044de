using Runner.Platform;
using Zenk_Tools.Bridge;

/// <summary>
/// Integer health between a minimum and a maximum. Damage is scaled by the difficulty, every change is
/// reported, and reaching the minimum declares death once.
/// </summary>
public class Zenk_Health : SceneBehaviour
{
    internal const string NoDifficultyMessage = "!!!!!Oyunun Zorluk seviyesinin atanması gerekiyor.!!! Ulvo_Diffuculty!!";

    public bool isDead;
    public int Max = 100;
    public int Min;
    public Zenk_Diffuculty? Diffuculty;
    public bool ResetOnEnable;
    public bool ResetOnStart = true;

    public MulticastEvent Dead = new();
    public MulticastEvent TakeDamage = new();
    public ZenkEventInt TakeDamageWithValue = new();
    public ZenkEventInt HealthDecreaseValue = new();
    public ZenkEventInt HealthAdded = new();
    public ZenkEventInt GetCurrentHealth = new();
    public ZenkEventFloat GetCurrentHealthNormalized = new();

    public int _Health;

    /// <summary>The current health; writing stores the clamped value without events and leaves death alone.</summary>
    public int HealthAi
    {
        get => _Health;
        set => _Health = Clamp(value);
    }

    protected override void OnEnable()
    {
        if (ResetOnEnable) _Health = Max;
        isDead = false;
    }

    protected override void OnStart()
    {
        if (ResetOnStart) _Health = Max;
    }

    /// <summary>Takes value points scaled by the difficulty's multiplier (truncated toward zero).</summary>
    public void HealthDecrease(int value)
    {
        if (Diffuculty is null)
        {
            Log.Log(NoDifficultyMessage, this);
            return;
        }
        var m = Diffuculty.DifficultyResult();
        // Long arithmetic: a huge value must not wrap round and turn damage into healing.
        var damage = (long)(m * value);
        _Health = Clamp((long)_Health - damage);

        HealthDecreaseValue.Invoke(value);
        TakeDamage.Invoke();
        TakeDamageWithValue.Invoke(_Health);
        GetCurrentHealth.Invoke(_Health);
        GetCurrentHealthNormalized.Invoke(Normalized);
        CheckDeadOrNot();
    }

    /// <summary>Heals by addHealth points; the difficulty plays no part.</summary>
    public void HealthIncrease(int addHealth)
    {
        _Health = Clamp((long)_Health + addHealth);

        HealthAdded.Invoke(addHealth);
        GetCurrentHealth.Invoke(_Health);
        GetCurrentHealthNormalized.Invoke(Normalized);
        CheckDeadOrNot();
    }

    public void UpdateNormalized() => GetCurrentHealthNormalized.Invoke(Normalized);

    public void Increase10Health() => HealthIncrease(10);

    public void Decrease10Health() => HealthDecrease(10);

    /// <summary>Deals 1000 points, scaled like any damage.</summary>
    public void Kill() => HealthDecrease(1000);

    public void OnPrint(string Value) => Log.Log(Value, this);

    public void OnPrintFloat(float Value) => Log.Log("Float Değeri : " + Value, this);

    private float Normalized => Zenk_Math.Remap(_Health, Min, Max, 0f, 1f);

    private int Clamp(long h)
    {
        if (h >= Max) return Max;
        if (h > Min) return (int)h;
        return Min;
    }

    private void CheckDeadOrNot()
    {
        if (Max > Min && _Health > Min)
        {
            isDead = false;
            return;
        }
        if (isDead) return;
        // Marked before the event: a listener that hits or heals again must neither raise a second death
        // nor have its heal undone when this call goes on.
        isDead = true;
        Dead.Invoke();
    }

    /// <summary>Red at 0 blending to green at 100 and above.</summary>
    internal Rgba GetHealthBarColor(float Value)
    {
        var t = MathF.Min((Value / 100f) * (Value / 100f), 1f);
        var red = Rgba.Red;
        var green = Rgba.Green;
        return new Rgba(red.R + (green.R - red.R) * t, red.G + (green.G - red.G) * t, red.B + (green.B - red.B) * t, red.A + (green.A - red.A) * t);
    }
}
