namespace CardSight.Engine;

/// <summary>A number of particles emitted at once, a given time after the system starts playing (each cycle when looping).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
