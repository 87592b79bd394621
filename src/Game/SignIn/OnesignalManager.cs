namespace Marrowdice.Game.SignIn;

/// <summary>The push-notification holder: one for the whole run, carrying an identifier that no service fills yet.</summary>
public sealed class OnesignalManager : Behaviour
{
    private static OnesignalManager? instance;

    static OnesignalManager() => World.RegisterStaticReset(() => instance = null);

    /// <summary>The push service's identifier of this player; nothing sets it.</summary>
    public string onesignalId = "";

    /// <summary>The live holder: the known one, one found among the loaded objects, or a new one.</summary>
    public static OnesignalManager Instance
    {
        get
        {
            if (!instance.IsAlive())
                instance = FindObjectOfType<OnesignalManager>() ?? new GameObject("OnesignalManager").AddComponent<OnesignalManager>();
            DontDestroyOnLoad(instance.GameObject);
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }
}
