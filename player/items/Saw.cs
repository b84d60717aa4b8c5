using Revude.Engine;

namespace Revude;

/// <summary>The saw, which cuts the nailed board loose.</summary>
public sealed class Saw : HandItem { public override string ItemName => "Saw"; }
