namespace Zovanteer.Engine.Rope;

/// <summary>A distance constraint between two neighbouring rope particles.</summary>
public readonly record struct RopeElement(int ParticleA, int ParticleB, float BaseLength, bool IsTorn);
