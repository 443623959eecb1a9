using System.Collections;
using PivraEngine;

namespace GameShell;

/// <summary>The splash of the start scene: switches on the entry object, then, a frame later,
/// the second start-up object.</summary>
#pragma warning disable CS8981 // the scene names the splash component by this lower-case name
public class lanch : MonoBehaviour
#pragma warning restore CS8981
{
    /// <summary>The scene object that carries the entry component.</summary>
    public GameObject? Main;

    /// <summary>The second start-up object.</summary>
    public GameObject? GameManager;

    protected override void Awake()
    {
        Input.multiTouchEnabled = false;
    }

    protected override void Start()
    {
        StartCoroutine(SwitchOn());
    }

    private IEnumerator SwitchOn()
    {
        if (Main) Main!.SetActive(true);
        yield return new WaitForEndOfFrame();
        if (GameManager) GameManager!.SetActive(true);
    }
}
