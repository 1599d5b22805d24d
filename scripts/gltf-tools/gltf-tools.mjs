// glTF files judged and compressed by the field's own tools:
//   node gltf-tools.mjs validate FILE...        one line per file: "VALID file" or "INVALID file: CODE message; ..."
//   node gltf-tools.mjs draco|meshopt IN OUT    a Draco- or meshopt-compressed copy of a GLB
import { readFile } from 'node:fs/promises';
import path from 'node:path';
import validator from 'gltf-validator';
import { NodeIO } from '@gltf-transform/core';
import { ALL_EXTENSIONS } from '@gltf-transform/extensions';
import { draco, meshopt, reorder } from '@gltf-transform/functions';
import draco3d from 'draco3dgltf';
import { MeshoptEncoder, MeshoptDecoder } from 'meshoptimizer';

const [command, ...args] = process.argv.slice(2);

async function validate(files) {
  let allValid = true;
  for (const file of files) {
    const data = new Uint8Array(await readFile(file));
    let errors;
    try {
      const report = await validator.validateBytes(data, {
        uri: path.basename(file),
        maxIssues: 20,
        externalResourceFunction: (uri) => readFile(path.resolve(path.dirname(file), decodeURIComponent(uri))).then((b) => new Uint8Array(b)),
      });
      errors = report.issues.messages.filter((m) => m.severity === 0);
    } catch (error) {
      // The validator gives up on some files altogether (a node chain deeper than its stack, say).
      errors = [{ code: 'VALIDATOR_FAILED', message: String(error).split('\n')[0] }];
    }
    if (errors.length === 0) console.log(`VALID ${file}`);
    else {
      allValid = false;
      console.log(`INVALID ${file}: ${errors.slice(0, 5).map((m) => `${m.code} ${m.pointer ?? ''} ${m.message}`).join('; ')}`);
    }
  }
  return allValid ? 0 : 1;
}

async function compress(kind, input, output) {
  await MeshoptEncoder.ready;
  await MeshoptDecoder.ready;
  const io = new NodeIO()
    .registerExtensions(ALL_EXTENSIONS)
    .registerDependencies({
      'draco3d.encoder': await draco3d.createEncoderModule(),
      'draco3d.decoder': await draco3d.createDecoderModule(),
      'meshopt.encoder': MeshoptEncoder,
      'meshopt.decoder': MeshoptDecoder,
    });
  const document = await io.read(input);
  if (kind === 'draco') await document.transform(draco({ method: 'edgebreaker' }));
  else await document.transform(reorder({ encoder: MeshoptEncoder }), meshopt({ encoder: MeshoptEncoder, level: 'medium' }));
  await io.write(output, document);
  console.log(`WROTE ${output}`);
  return 0;
}

let code;
if (command === 'validate' && args.length > 0) code = await validate(args);
else if ((command === 'draco' || command === 'meshopt') && args.length === 2) code = await compress(command, args[0], args[1]);
else {
  console.error('usage: gltf-tools.mjs validate FILE... | draco IN OUT | meshopt IN OUT');
  code = 2;
}
process.exit(code);
