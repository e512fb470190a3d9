using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Scenes;

/// <summary>A box that takes the next colour of its list, with a click, each time it is picked.</summary>
public sealed class DemoClickBox : Component
{
    public static readonly Color[] Palette =
    {
        Color.Hex("#ff8c1a"), Color.Hex("#20b2aa"), Color.Hex("#9b59d0"), Color.Hex("#f4d03f"), Color.Hex("#e74c3c"),
    };

    /// <summary>Authored with the scene.</summary>
    public AudioClip? acClick;

    private MeshRenderer? mrBox;
    private AudioSource? asClick;

    public int iColorIndex { get; private set; }

    public int iClicks { get; private set; }

    protected override void OnStart()
    {
        mrBox = GetComponent<MeshRenderer>();
        asClick = GetComponent<AudioSource>();
        if (mrBox != null) mrBox.InstanceMaterial.Color = Palette[iColorIndex];
    }

    /// <summary>Next colour and a click.</summary>
    public void nextColor()
    {
        iClicks++;
        iColorIndex = (iColorIndex + 1) % Palette.Length;
        if (mrBox != null) mrBox.InstanceMaterial.Color = Palette[iColorIndex];
        asClick?.PlayOneShot(acClick);
    }
}
