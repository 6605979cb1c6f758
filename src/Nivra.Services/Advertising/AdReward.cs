namespace Nivra.Services.Advertising;

/// <summary>The coins the backend credited for a completed rewarded view, and the balance after it.</summary>
public sealed record AdReward(double Amount, int Balance);
