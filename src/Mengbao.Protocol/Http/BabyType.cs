namespace Mengbao.Protocol.Http;

/// <summary>The six pet kinds; a pet id is the kind + 1.</summary>
public enum BabyType
{
    Duck = 0,
    SeaLion = 1,
    Parrot = 2,
    Ball = 3,
    Eagle = 4,
    Turtle = 5,
}
