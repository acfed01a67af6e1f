namespace CardSight.App;

/// <summary>One effect now playing: its clip path and the unscaled time at which it ends.</summary>
public readonly record struct sfxEfectdata(string name, float EffectTime);
