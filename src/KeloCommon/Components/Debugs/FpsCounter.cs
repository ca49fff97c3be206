/*
 * Averages the frame rate over short windows and writes it to a label. Update adds up frames and
 * time until a window is full, publishes the result, then resets both sums for the next window.
 */
using Platform;

namespace KeloCommon;

/// <summary>Shows the measured frame rate a few times per second, coloured good, caution or critical; survives scene loads.</summary>
public class FpsCounter : Component
{
    public Label? txtFps;
    public Color m_goodFpsColor = new(118 / 255f, 212 / 255f, 58 / 255f);
    public int m_goodFpsThreshold = 60;
    public Color m_cautionFpsColor = new(243 / 255f, 232 / 255f, 0f);
    public int m_cautionFpsThreshold = 30;
    public Color m_criticalFpsColor = new(0f, 0f, 0f, 0f);
    public int m_updateRate = 3;
    public event Action? OnClickEvent;

    private int m_frameCount;
    private float m_deltaTime;
    private float m_fps;

    public float Fps => m_fps;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        // Unscaled time keeps the measurement independent of the game's time scale.
        m_deltaTime += Time.UnscaledDeltaTime;
        m_frameCount++;
        // At a rate of 3 a window ends past 0.333 s; a rate of 0 makes the limit infinite, so
        // nothing is ever published.
        if (m_deltaTime <= 1f / m_updateRate) return;

        m_fps = m_frameCount / m_deltaTime;
        if (txtFps != null)
        {
            txtFps.Text = ((int)Math.Round(m_fps, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Compares the unrounded rate: 20 frames in 0.334 s give 59.9, shown as 60 but in the
            // caution colour.
            txtFps.Color = m_fps > m_goodFpsThreshold ? m_goodFpsColor
                : m_fps > m_cautionFpsThreshold ? m_cautionFpsColor
                : m_criticalFpsColor;
        }
        m_frameCount = 0;
        m_deltaTime = 0f;
    }

    public void OnClicked() => OnClickEvent?.Invoke();
}
