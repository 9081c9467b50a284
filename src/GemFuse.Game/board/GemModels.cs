namespace GemFuse.Game.Board;

/// <summary>The kind of a gem, which is also its rank: two gems of model k fuse into one of model k + 1.</summary>
public enum GemModels
{
    Model1 = 1,
    Model2 = 2,
    Model3 = 3,
    Model4 = 4,
    Model5 = 5,
    Model6 = 6,
    Model7 = 7,

    /// <summary>The top model, the white gem: never fuses; cleared into coins when created.</summary>
    Model8 = 8,

    /// <summary>Carried by no piece: a goal of this model counts gems of every model.</summary>
    ModelAll = 9,
}
