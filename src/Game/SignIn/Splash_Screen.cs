namespace Marrowdice.Game.SignIn;

/// <summary>The splash: a second of the name alone, then the bar fills over <see cref="_fillDuration"/> and the sign-in screen opens.</summary>
public sealed class Splash_Screen : Behaviour
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public float _fillDuration = 5;

    /// <summary>The splash bar; its visible fraction follows the elapsed time.</summary>
    public Image? _fillImage;

    /// <summary>The panel around the name and the bar; no operation uses it.</summary>
    public GameObject? Animation_Panel;

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        SignInLink.TakeLaunchLink();
        StartCoroutine(Fill());
    }

    private IEnumerator Fill()
    {
        yield return new WaitForSeconds(1);
        var elapsed = 0f;
        while (elapsed < _fillDuration)
        {
            elapsed += Time.DeltaTime;
            if (_fillImage.IsAlive()) _fillImage.FillAmount = Math.Clamp(elapsed / _fillDuration, 0, 1);
            yield return null;
        }
        SceneManager.LoadScene("Login_Scene");
    }
}
