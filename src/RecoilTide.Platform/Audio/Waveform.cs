namespace RecoilTide.Platform.Audio;

/// <summary>The shape of an oscillator's cycle.</summary>
public enum Waveform
{
    /// <summary>Pure and soft: pads, bells, low thumps.</summary>
    Sine,

    /// <summary>Hollow and gentle: flutes, soft leads.</summary>
    Triangle,

    /// <summary>Bright and buzzy: retro blips and alarms.</summary>
    Square,

    /// <summary>Rich and harsh: engines, zaps, brass.</summary>
    Saw,
}
