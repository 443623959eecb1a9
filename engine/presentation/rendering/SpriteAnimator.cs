/*
 * Works out the frame to show from the time elapsed since Play, so a slow update skips frames
 * rather than slowing the animation down. Play resets the clock and shows frame 0; Update advances
 * the clock and calls ShowFrame only when the frame changes or a new frame array has not been
 * shown yet. ShowFrame puts the sprite on the object's renderer or image.
 */
namespace PivraEngine;

/// <summary>
/// Sprite-frame animation: shows <see cref="frames"/> one after another at <see cref="framesPerSecond"/>
/// on the sprite renderer or UI image of its object, looping or stopping on the last frame.
/// </summary>
public class SpriteAnimator : MonoBehaviour
{
    /// <summary>
    /// Seconds since Play, not wrapped when looping. A new framesPerSecond applies to the whole
    /// time: after 2 seconds, going from 10 to 20 moves the raw index from 20 to 40.
    /// </summary>
    private float _time;
    [SerializeField] private Sprite[] _frames = Array.Empty<Sprite>();
    private bool _shown;

    public Sprite[] frames
    {
        get => _frames;
        // The clock keeps running; clearing _shown makes the next playing Update show the new
        // sprite even if the index is the same.
        set { _frames = value ?? Array.Empty<Sprite>(); _shown = false; }
    }
    [SerializeField] private float _framesPerSecond = 12f;
    public float framesPerSecond { get => _framesPerSecond; set => _framesPerSecond = value; }
    [SerializeField] private bool _loop = true;
    public bool loop { get => _loop; set => _loop = value; }
    [SerializeField] private bool _playOnAwake = true;
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    [SerializeField] private bool _ignoreTimeScale;
    public bool ignoreTimeScale { get => _ignoreTimeScale; set => _ignoreTimeScale = value; }
    public bool isPlaying { get; private set; }
    public int frameIndex { get; private set; }

    /// <summary>Called once when a non-looping animation shows its last frame.</summary>
    public Action? onComplete { get; set; }

    /// <summary>
    /// Runs at each enabling, so re-enabling the component restarts the animation.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        isPlaying = true;
        _time = 0f;
        ShowFrame(0);
    }

    /// <summary>
    /// Leaves the current sprite in place and does not call onComplete.
    /// </summary>
    public void Stop() => isPlaying = false;

    protected internal override void Update()
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // rates.
        if (!isPlaying || frames.Length == 0 || !(framesPerSecond > 0f)) return;
        _time += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var index = (int)(_time * framesPerSecond);
        // Reached only once the last frame has had its full time: 5 frames at 10 per second end at
        // about 0.5 seconds. When looping, index 7 of 5 frames becomes 2.
        if (index >= frames.Length)
        {
            if (loop) index %= frames.Length;
            else
            {
                ShowFrame(frames.Length - 1);
                // Cleared before the callback, so that onComplete can call Play and have it last.
                isPlaying = false;
                onComplete?.Invoke();
                return;
            }
        }
        if (index != frameIndex || !_shown) ShowFrame(index);
    }

    private void ShowFrame(int index)
    {
        frameIndex = index;
        if (frames.Length == 0) return;
        _shown = true;
        var sprite = frames[index];
        // The sprite renderer wins if the object has both.
        if (GetComponent<SpriteRenderer>() is { } sr) sr.sprite = sprite;
        else if (GetComponent<UI.Image>() is { } image) image.sprite = sprite;
    }
}
