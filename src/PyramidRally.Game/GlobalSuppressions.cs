using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:PyramidRally.Game.AdManager.m_inst",
    Justification = "The ads service's class-wide singleton, named by the game's rules; the ads work moves it to the engine.")]
[assembly: SuppressMessage("Usage", "CA2211", Scope = "member", Target = "~F:PyramidRally.Game.AdManager.videoAdCallback",
    Justification = "The ads service's class-wide callback, named by the game's rules; the ads work moves it to the engine.")]
