// Usage: node client.mjs <endpoint> <hosting token> <file>
// Uploads the file in small chunks with the tus reference client, stops after the first chunk and resumes from the
// address (an offset query), then terminates a second upload. Prints the finished upload's address.
import { readFileSync } from 'node:fs';
import * as tus from 'tus-js-client';

const [endpoint, token, path] = process.argv.slice(2);
const file = readFileSync(path);
const headers = { Authorization: `bearer ${token}` };

function upload(options) {
  return new Promise((resolve, reject) => {
    const u = new tus.Upload(file, {
      endpoint, headers, chunkSize: 64 * 1024, retryDelays: [], metadata: { filename: 'answer.mp4' }, ...options,
      onError: reject,
      onSuccess: () => resolve(u),
      onChunkComplete: (chunk, sent) => { if (options.stopAfter && sent >= options.stopAfter) { u.abort().then(() => resolve(u)); } },
    });
    u.start();
  });
}

const first = await upload({ stopAfter: 1 });
if (!first.url) throw new Error('the creation gave no address');
const resumed = await upload({ uploadUrl: first.url });
const other = await upload({ stopAfter: 1 });
await tus.Upload.terminate(other.url, { headers });
console.log(JSON.stringify({ url: resumed.url, terminated: other.url }));
