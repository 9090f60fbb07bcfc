/*
 * Shows the player's health on the bar and plays the death sound and effect when it runs out.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>The player's health bar; explodes once when the health reaches 0.</summary>
public sealed class PlayerHealth : Component
{
    public float maxHealth = 100f;
    public float currentHealth;
    public UiImage? healthProgress;
    public AudioSource? audioSource;
    public AudioClip? deathSound;
    public Template? particles;
    /// <summary>
    /// True while the death effect is still to come. It is false until OnStart has filled the
    /// health, so the initial zero does not set the effect off.
    /// </summary>
    public bool explode;
    public bool playerDead;

    protected override void OnStart()
    {
        explode = true;
        playerDead = false;
        currentHealth = maxHealth;
        // A source on the same object wins over the assigned one.
        audioSource = GetComponent<AudioSource>() ?? audioSource;
    }

    protected override void OnUpdate()
    {
        if (healthProgress != null) healthProgress.FillAmount = currentHealth / 100f;
        if (currentHealth <= 0 && explode)
        {
            audioSource?.PlayOneShot(deathSound);
            if (particles != null) Instantiate(particles, Transform.Position, Transform.Rotation);
            explode = false;
            playerDead = true;
        }
    }
}
