/*
 * Reveals a list of objects in list order through a coroutine; waking and disabling both hide the
 * live entries, so the next enable starts from a hidden list.
 */
using System.Collections;
using Threematch.Engine;

namespace Threematch;

/// <summary>Shows its objects one after another, a tenth of a second apart, every time it is enabled.</summary>
public class ObjectControl : Component
{
    public const float m_DelayTime = 0.1f;

    public List<GameObject?> m_ListObj = new();

    private static readonly WaitForSeconds Delay = new(m_DelayTime);

    protected override void Awake()
    {
        for (int i = 0; i < m_ListObj.Count; i++)
        {
            var go = m_ListObj[i];
            if (GameObject.Alive(go)) go!.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        StopAllCoroutines();
        StartCoroutine(ShowInOrder(), nameof(ShowInOrder));
    }

    protected override void OnDisable()
    {
        // Stopped before hiding, so a half-finished reveal can't switch entries back on
        // afterwards.
        StopAllCoroutines();
        for (int i = m_ListObj.Count - 1; i >= 0; i--)
        {
            var go = m_ListObj[i];
            if (GameObject.Alive(go)) go!.SetActive(false);
        }
    }

    private IEnumerator ShowInOrder()
    {
        for (int i = 0; i < m_ListObj.Count; i++)
        {
            var go = m_ListObj[i];
            // a missing entry costs no wait
            if (!GameObject.Alive(go)) continue;
            go!.SetActive(true);
            // The wait follows the showing, so three live entries appear roughly 0, 0.1 and 0.2
            // seconds after the reveal begins.
            yield return Delay;
        }
    }
}
