using Revude.Engine;

namespace Revude;

/// <summary>The hammer.</summary>
public sealed class Molotok : HandItem { public override string ItemName => "Molotok"; }
