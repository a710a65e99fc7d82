using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// A coin on the street: the first player's car through it plays the pick-up animation, pays a random
/// 1000..1999 and fades the coin and its shine out; the coin stays off for the rest of the scene. Each coin
/// fades its own copies of its materials.
/// </summary>
public sealed class cashScript : Script
{
    public const string PickedState = "CoinPickedAnim";
    public const int MinAmount = 1000, MaxAmount = 1999;

    public CitySceneManager? cityManager;
    public BoxCollider? boxCollider;
    public Animator? animator;
    /// <summary>This coin's own copy of the material of its first child's renderer.</summary>
    public Material? coinMaterial;
    /// <summary>This coin's own copy of the particle material of the first child of that child.</summary>
    public Material? shineParticleMaterial;
    public bool isPlayerHit;
    public float animationTimeTween = 0.7f;

    protected override void OnFirstFrame()
    {
        cityManager = Objects.FindFirst<CitySceneManager>();
        boxCollider ??= GetComponent<BoxCollider>();
        animator ??= GetComponent<Animator>();
        if (Transform.ChildCount > 0)
        {
            var model = Transform.GetChild(0);
            coinMaterial = model.GameObject.GetComponent<MeshRenderer>()?.Material;
            if (model.ChildCount > 0) shineParticleMaterial = model.GetChild(0).GameObject.GetComponent<ParticleEmitter>()?.Material;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlayerHit || PlayerTags.PlayerOf(other, orPlayer2: true) == null) return;
        isPlayerHit = true;
        animator?.Play(PickedState);
        if (cityManager.Alive()) cityManager!.addCash(Rand.Range(MinAmount, MaxAmount + 1));
        if (boxCollider.Alive()) boxCollider!.Enabled = false;
        if (coinMaterial != null)
            Tween.Alpha(coinMaterial, 0f, animationTimeTween, GameObject).SetFrom(1f).OnComplete(SwitchOff);
        else Invoke(nameof(SwitchOff), animationTimeTween);
        if (shineParticleMaterial != null) Tween.Alpha(shineParticleMaterial, 0f, animationTimeTween, GameObject).SetFrom(1f);
    }

    /// <summary>The coin goes for the rest of the scene.</summary>
    public void SwitchOff() => GameObject.SetActive(false);
}
