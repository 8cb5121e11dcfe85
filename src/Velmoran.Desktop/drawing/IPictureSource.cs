namespace Velmoran.Desktop;

/// <summary>Where the scene's drawing finds the textures of its pictures: <see cref="PictureLibrary"/>.</summary>
public interface IPictureSource
{
    /// <summary>A plain white part of a texture, tinted for areas of one colour.</summary>
    PictureLibrary.Entry White { get; }

    /// <summary>The picture's texture; a stand-in when its file could not be loaded.</summary>
    PictureLibrary.Entry Get(Velmoran.Engine.Picture picture);

    PictureLibrary.Entry Get(string name);

    /// <summary>A picture that may not exist: null when it has no file.</summary>
    PictureLibrary.Entry? Find(string name);

    /// <summary>A look of a picture that may not exist ("button" and "-hover" give "button-hover").</summary>
    PictureLibrary.Entry? Variant(string name, string look);

    /// <summary>The picture's size in layout units as the manifest gives it; zero when it is not listed.</summary>
    System.Numerics.Vector2 LayoutSize(string name);
}
