using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Zavel.Timers;

public partial class Titan
{
    /// <summary>
    /// The end: coins out, a flash to the impact colours and back, a fade to the death colours, the body
    /// collapsing forward as a ragdoll, and the report to the level run.
    /// </summary>
    public class DieState : State
    {
        private const float FlashSeconds = 0.05f;
        private const float BackAt = 0.1f;
        private const float BackSeconds = 0.1f;
        private const float FadeAt = 0.3f;
        private const float FadeSeconds = 1f;
        private const float PushSpeed = 200f;

        private Color initialColor;
        private Color initialEmission;
        private Color startColor;
        private Color startEmission;

        public override void Start()
        {
            base.Start();
            titan.StopAgentIfWalking();
            titan.Required(titan.CoinLauncher, nameof(CoinLauncher)).Launch();

            // The body's own material instance, so titans sharing the designed material keep their colours.
            var material = titan.Required(titan.Required(titan.meshTitan, nameof(meshTitan)).Material, nameof(meshTitan) + " material");
            initialColor = startColor = material.GetColor(Material.ColorProperty);
            initialEmission = startEmission = material.GetColor(Material.EmissionProperty);
            var impact = titan.colorImpactTitan;
            _ = new Looper(FlashSeconds, t => Blend(material, impact[0], impact[1], t));

            events.Clear();
            events.Add(new Event(() => FadeTo(material, initialColor, initialEmission, BackSeconds), BackAt));
            var death = titan.colorDeathTitan;
            events.Add(new Event(() => FadeTo(material, death[0], death[1], FadeSeconds), FadeAt));

            var forward = titan.Transform.Forward;
            titan.ToggleRagdoll(true, Vector3.Normalize(forward - Rotations.WorldUp) * PushSpeed);
            Game.Instance.TitanDied(titan);
            titan.onDeath?.Invoke();
        }

        /// <summary>A fade phase starts from the colours the previous one actually reached.</summary>
        private void FadeTo(Material material, Color color, Color emission, float seconds)
        {
            startColor = material.GetColor(Material.ColorProperty);
            startEmission = material.GetColor(Material.EmissionProperty);
            _ = new Looper(seconds, t => Blend(material, color, emission, t));
        }

        private void Blend(Material material, Color color, Color emission, float t)
        {
            material.SetColor(Material.ColorProperty, Color.Lerp(startColor, color, t));
            material.SetColor(Material.EmissionProperty, Color.Lerp(startEmission, emission, t));
        }
    }
}
