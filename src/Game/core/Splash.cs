using System.Collections;
using Threematch.Engine;

namespace Threematch;

/// <summary>The logo scene: the first logo for 0.9 s, the company logo for 0.1 s, then the main scene.</summary>
public sealed class Splash : Component
{
    public GameObject? googlelogo;
    public GameObject? companylogo;

    protected override void Start()
    {
        googlelogo?.SetActive(true);
        companylogo?.SetActive(false);
        StartCoroutine(Co_Logo(), nameof(Co_Logo));
    }

    // the work the logo hides is taken in as soon as it is done, so the main scene's first frame does not
    protected override void Update() => GameBoot.TakeInWhenDone();

    private IEnumerator Co_Logo()
    {
        yield return new WaitForSeconds(0.9f);
        googlelogo?.SetActive(false);
        companylogo?.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        Scene.Load(GameScenes.Main);
    }
}
